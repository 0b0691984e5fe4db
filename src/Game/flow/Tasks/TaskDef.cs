using Engine;

namespace Vantrel.Idle;

/// <summary>One tutorial step of the world's task collection.</summary>
[Serializable]
public class TaskDef
{
    public string guid = Guid.NewGuid().ToString();
    public string? Id;
    public bool IsConsumable;
    public string? Description;
    public Sprite? Icon;
    public int AnalyticsTutorialStep = -1;
    public string? TaskObjectId;
    public bool PanToTaskObjectOnStart;
    public float PanCameraDistanceOverride = -1f;
    public List<Requirement>? RequirementsStart;
    public List<Requirement>? RequirementsEnd;

    /// <summary>The game-clock time of the latest start; -1 before the first.</summary>
    [NotContent] public float timeStarted = -1f;

    /// <summary>The game-clock time of the latest completion; -1 before the first.</summary>
    [NotContent] public float timeCompleted = -1f;

    [NotContent] public bool taskCompleted;
    [NotContent] public bool IsActive;

    public bool IsPassedStart(Stats? stats) =>
        !(IsConsumable && taskCompleted) && Requirement.AllPassed(RequirementsStart, stats, timeCompleted, Requirement.EvaluatorSource.TASKS);

    public bool IsPassedEnd(Stats? stats) => Requirement.AllPassed(RequirementsEnd, stats, timeCompleted, Requirement.EvaluatorSource.TASKS);
}
