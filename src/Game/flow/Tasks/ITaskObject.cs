namespace Vantrel.Idle;

/// <summary>Anything a running task can point at: a marker in the world or in the upgrade dialog.</summary>
public interface ITaskObject
{
    string Id { get; }

    void Show(TaskData taskData);

    void Hide();
}
