using Engine;

namespace Vantrel.Idle;

/// <summary>One running task: its definition, where it stands in the collection and the task object it shows.</summary>
public class TaskData
{
    public int Index;
    public TaskDef? Def;
    public ITaskObject? TaskObject;

    /// <summary>The shelves whose changes re-check this task's end; made when first needed.</summary>
    private HashSet<Engine.Events.GameEvent>? _events;
    private Action? _checkEnd;

    /// <summary>Listens to every shelf an end requirement waits to fill, so the task completes as soon as it does.</summary>
    public void Init()
    {
        var ends = Def?.RequirementsEnd;
        if (ends is null) return;
        for (var i = 0; i < ends.Count; i++)
        {
            if (ends[i] is not { Type: Requirement.RequirementType.STATION_SHELF_CAPACITY } requirement) continue;
            var shelf = ControllerGame.StationManager?.GetStation(requirement.Id)?.Shelf;
            if (!shelf.IsAlive()) continue;
            (_events ??= new HashSet<Engine.Events.GameEvent>(ReferenceEqualityComparer.Instance)).Add(shelf!.OnShelfChanged);
        }
        if (_events is null) return;
        _checkEnd ??= CheckEnd;
        foreach (var shelfChanged in _events) shelfChanged.AddListener(_checkEnd);
    }

    public void CheckEnd()
    {
        if (Def is not null && Def.IsPassedEnd(ControllerGame.Level?.Stats)) ControllerGame.TaskManager?.CheckTaskEnd();
    }

    public void Destroy()
    {
        if (_events is null) return;
        foreach (var shelfChanged in _events) shelfChanged.RemoveListener(_checkEnd!);
        _events.Clear();
        _events = null;
    }
}
