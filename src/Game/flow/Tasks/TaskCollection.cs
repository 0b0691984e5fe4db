namespace Vantrel.Idle;

/// <summary>The world's ordered tutorial steps.</summary>
public class TaskCollection : GuidAsset
{
    public List<TaskDef> Tasks = new();

    /// <summary>The first task whose id matches, ignoring case; none for an empty id.</summary>
    public TaskDef? GetTask(string? id) => Find(id, byGuid: false);

    public TaskDef? GetTaskByGuid(string? gid) => Find(gid, byGuid: true);

    public void Repaint()
    {
    }

    private TaskDef? Find(string? key, bool byGuid)
    {
        if (string.IsNullOrEmpty(key)) return null;
        for (var i = 0; i < Tasks.Count; i++)
            if (Tasks[i] is { } task && string.Equals(byGuid ? task.guid : task.Id, key, StringComparison.InvariantCultureIgnoreCase)) return task;
        return null;
    }
}
