namespace Vantrel.Idle;

public static class TaskAnalyticsEvent
{
    public const string EVENT_NAME = "Tutorial";
    public const string STEP_ID = "StepId";
    public const string STEP_NAME = "StepName";
    public const string STATUS = "Status";
    public const string NO_NAME = "None";

    public enum TaskStatus
    {
        Started = 0,
        Completed = 1,
        Failed = 2,
    }

    /// <summary>A running task's step: its index in the collection and its definition's id.</summary>
    public static AnalyticsEvent Task(TaskData taskData, TaskStatus status) => BaseEvent(taskData).Add(STATUS, status);

    public static AnalyticsEvent BaseEvent(TaskData taskData) => BaseEvent(taskData.Index, taskData.Def?.Id);

    /// <summary>A task step: its index in the world's task collection and its definition's id.</summary>
    public static AnalyticsEvent Task(int taskIndex, string? taskId, TaskStatus status) =>
        BaseEvent(taskIndex, taskId).Add(STATUS, status);

    public static AnalyticsEvent BaseEvent(int taskIndex, string? taskId) =>
        AnalyticsEvent.Create(EVENT_NAME)
            .Add(STEP_ID, taskIndex)
            .Add(STEP_NAME, string.IsNullOrEmpty(taskId) ? NO_NAME : taskId);
}
