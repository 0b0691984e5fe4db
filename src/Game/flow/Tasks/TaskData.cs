namespace Vantrel.Idle;

/// <summary>One running task.</summary>
public class TaskData
{
    public int Index;
    public TaskDef? Def;
}
