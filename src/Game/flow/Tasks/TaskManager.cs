using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The world's tutorial steps as far as requirements ask about them: which completed and which run.</summary>
public class TaskManager : BaseBehaviour
{
    public TaskCollection? taskCollection;

    private List<TaskData> _tasks = new();

    /// <summary>The running tasks, in start order.</summary>
    public List<TaskData> Tasks
    {
        get => _tasks;
        set => _tasks = value ?? new List<TaskData>();
    }

    /// <summary>Marks the saved completions; unknown guids are skipped and no flag is cleared.</summary>
    public void Init(List<string>? tasksCompleted)
    {
        if (tasksCompleted is null || taskCollection is null) return;
        for (var i = 0; i < tasksCompleted.Count; i++)
            if (taskCollection.GetTaskByGuid(tasksCompleted[i]) is { } task) task.taskCompleted = true;
    }

    /// <summary>True for an id no task has (and for every id without a collection).</summary>
    public bool IsTaskCompleted(string? taskId) => taskCollection?.GetTask(taskId) is not { } task || task.taskCompleted;

    /// <summary>The first running task whose definition's id matches, ignoring case.</summary>
    public TaskData? GetTask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (var i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Def is { } def && string.Equals(def.Id, id, StringComparison.InvariantCultureIgnoreCase)) return _tasks[i];
        return null;
    }

    /// <summary>The task manager of the registered world, looked up once per world.</summary>
    internal static TaskManager? OfWorld() => WorldLookup<TaskManager>.Get();
}
