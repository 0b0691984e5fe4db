using Engine;

namespace Vantrel.Idle;

/// <summary>A task object's id and whether to pan to it.</summary>
[Serializable]
public class TaskObjectEvent : GameEvent<string, bool>
{
}

/// <summary>An event carrying a running task.</summary>
[Serializable]
public class TaskDataEvent : GameEvent<TaskData>
{
}
