/*
 * Runs the world's tasks from start to completion. Init marks the saved completions, subscribes to
 * stat and station-unlock changes and starts the poll. AddTask starts a task: it activates its
 * task object, adds a row if there is a description and lets the task listen to its shelves.
 * OnStatsChanged is the single completion pass, reached from the poll, the subscriptions and
 * CheckTaskEnd. The running list, the rows and the set of active object ids are shared by these
 * steps and must change together.
 */
using System.Collections;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// The world's tutorial steps: polls twice a second, completes the running tasks whose end passes, starts the waiting
/// ones whose start passes, shows their rows and task objects and saves each completion.
/// </summary>
public class TaskManager : BaseBehaviour
{
    public const float POLL_INTERVAL = 0.5f;
    public const string SAVE_SOURCE = "tasks changed";
    public const string UNKNOWN_TASK_OBJECT_LOG = "#Tasks# No task object with id \"{0}\" for task \"{1}\"; it runs without one";
    public const string UNKNOWN_REQUIREMENT_LOG = "#Tasks# Task \"{0}\" has a requirement of unknown kind {1}; it never passes";

    public TaskObjectEvent OnTaskObjectChanged = new();
    public TaskCollection? taskCollection;

    [NotContent] private List<TaskData> _tasks = new();
    [NotContent] public List<TaskItem> Items = new();
    /// <summary>
    /// Ids of the task objects that running tasks have activated, compared with exact case; a task
    /// without an object adds the empty id.
    /// </summary>
    [NotContent] private readonly HashSet<string> activeTaskObjects = new(StringComparer.Ordinal);

    private ControllerLevel? _level;
    private StationManager? _stations;
    private Action? _onStatsChanged;
    private Routine? _polling;

    /// <summary>The running tasks, in start order.</summary>
    public List<TaskData> Tasks
    {
        get => _tasks;
        set => _tasks = value ?? new List<TaskData>();
    }

    /// <summary>
    /// Completions are restored before anything is evaluated, because a consumable task that is
    /// already completed must not start again. Saved guids that match no task are ignored.
    /// </summary>
    public void Init(List<string>? tasksCompleted)
    {
        if (taskCollection is null) return;
        if (tasksCompleted is not null)
            for (var i = 0; i < tasksCompleted.Count; i++)
                if (taskCollection.GetTaskByGuid(tasksCompleted[i]) is { } task) task.taskCompleted = true;
        ReportUnknownRequirements();
        Subscribe();
        OnStatsChanged();
        // The guard keeps a second Init from starting a second poll.
        if (_polling is null) _polling = StartRoutine(Polling());
    }

    /// <summary>True for an id no task has (and for every id without a collection).</summary>
    public bool IsTaskCompleted(string? taskId) => taskCollection?.GetTask(taskId) is not { } task || task.taskCompleted;

    /// <summary>The first running task whose definition's id matches, ignoring case.</summary>
    public TaskData? GetTask(string? id)
    {
        if (id is null) return null;
        for (var i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Def is { } def && string.Equals(def.Id, id, StringComparison.InvariantCultureIgnoreCase)) return _tasks[i];
        return null;
    }

    public bool IsTaskObjectActive(string? id) => id is not null && activeTaskObjects.Contains(id);

    public bool AddTask(TaskDef taskDef)
    {
        // The index is -1 when the definition is not in the collection.
        var data = new TaskData { Def = taskDef, Index = taskCollection?.Tasks.IndexOf(taskDef) ?? -1 };
        taskDef.timeStarted = ControllerGame.GameTime;
        taskDef.IsActive = true;
        // Runs for a task without an object too, so listeners hear of each start, then with an
        // empty id.
        TaskObjectActivate(taskDef.TaskObjectId ?? "", taskDef.PanToTaskObjectOnStart);
        if (!string.IsNullOrEmpty(taskDef.TaskObjectId))
        {
            data.TaskObject = FindTaskObject(taskDef.TaskObjectId);
            // A marker in the upgrade dialog may be missing from the scene at this point, so its
            // absence is not logged.
            if (data.TaskObject is not null) data.TaskObject.Show(data);
            else if (!IsDialogMarker(taskDef.TaskObjectId)) Engine.Diagnostics.Log.Warning(string.Format(UNKNOWN_TASK_OBJECT_LOG, taskDef.TaskObjectId, taskDef.Id), this);
        }
        SendAnalytics(data, TaskAnalyticsEvent.TaskStatus.Started);
        _tasks.Add(data);
        if (!string.IsNullOrEmpty(taskDef.Description) && Pooler.Spawn<TaskItem>(Transform) is { } row)
        {
            row.Init(data);
            Items.Add(row);
        }
        // Comes after the task has joined the running list, so a shelf change that ends it finds
        // it there.
        data.Init();
        return true;
    }

    /// <summary>Runs the completion pass now.</summary>
    public void CheckTaskEnd() => OnStatsChanged();

    /// <summary>
    /// Completes each running task whose end requirements pass, then saves once for the whole pass:
    /// three completions cause one save.
    /// </summary>
    private void OnStatsChanged()
    {
        var stats = ControllerGame.Level?.Stats;
        var completed = false;
        for (var i = _tasks.Count - 1; i >= 0; i--)
        {
            // Hiding objects and notifying listeners can run this pass again and shorten the list.
            // If three tasks run and a nested pass removes the rest while index 2 is handled,
            // index 1 no longer exists and is skipped.
            if (i >= _tasks.Count) continue;
            var data = _tasks[i];
            if (data.Def is not { } def || !def.IsPassedEnd(stats)) continue;
            SendAnalytics(data, TaskAnalyticsEvent.TaskStatus.Completed);
            def.IsActive = false;
            def.timeCompleted = ControllerGame.GameTime;
            def.taskCompleted = true;
            if (data.TaskObject is { } shown)
            {
                shown.Hide();
                data.TaskObject = null;
            }
            TaskObjectDeactivate(def.TaskObjectId ?? "");
            // Removed by reference, since a nested pass may have shifted the indexes.
            _tasks.Remove(data);
            for (var r = 0; r < Items.Count; r++)
            {
                if (Items[r].Data != data) continue;
                var row = Items[r];
                Items.RemoveAt(r);
                row.Hide(0f);
                // AddTask makes at most one row a task, so the search ends here, before the
                // shortened list is read again.
                break;
            }
            // Drops the shelf listeners; otherwise a finished task would keep reacting to shelf
            // changes.
            data.Destroy();
            completed = true;
        }
        if (completed) ControllerGame.Save(SAVE_SOURCE);
    }

    private void TaskObjectActivate(string id, bool panTo)
    {
        activeTaskObjects.Add(id);
        OnTaskObjectChanged.Invoke(id, panTo);
    }

    private void TaskObjectDeactivate(string id)
    {
        activeTaskObjects.Remove(id);
        OnTaskObjectChanged.Invoke(id, false);
    }

    private IEnumerator Polling()
    {
        while (true)
        {
            yield return Wait.Pooled.Seconds(POLL_INTERVAL);
            // Completions come before starts, so a task whose start depends on one that just ended
            // can begin in the same tick.
            OnStatsChanged();
            var tasks = taskCollection?.Tasks;
            if (tasks is null) continue;
            var stats = ControllerGame.Level?.Stats;
            for (var i = 0; i < tasks.Count; i++)
            {
                var def = tasks[i];
                // A definition runs at most once at a time here. After completion, one that is not
                // consumable may start again when its start requirements pass.
                if (def is null || IsRunning(def) || !def.IsPassedStart(stats)) continue;
                AddTask(def);
            }
        }
    }

    private bool IsRunning(TaskDef def)
    {
        for (var i = 0; i < _tasks.Count; i++)
            if (ReferenceEquals(_tasks[i].Def, def)) return true;
        return false;
    }

    // The first task object of the loaded scenes, hidden ones included, that answers to the id.
    private static ITaskObject? FindTaskObject(string id)
    {
        // Hidden objects are included because a marker may be inactive until Show is called.
        var all = SceneObject.FindAll<ITaskObject>(includeInactive: true);
        for (var i = 0; i < all.Count; i++)
            if (string.Equals(all[i].Id, id, StringComparison.OrdinalIgnoreCase)) return all[i];
        return null;
    }

    // Markers of the upgrade dialog live in its rows, not in the scene: the ids the world's upgradables name.
    private static bool IsDialogMarker(string id)
    {
        var upgradables = ControllerGame.Level?.UpgradesCollection?.Upgradables;
        // Without a level or its upgrades the id counts as no dialog marker, so the caller logs
        // the missing object.
        if (upgradables is null) return false;
        for (var i = 0; i < upgradables.Count; i++)
            if (upgradables[i].UpgradableDef is AgentDefinition agent
                && (string.Equals(agent.SpeedTaskObjectId, id, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(agent.CapacityTaskObjectId, id, StringComparison.OrdinalIgnoreCase)))
                return true;
        return false;
    }

    private static void SendAnalytics(TaskData data, TaskAnalyticsEvent.TaskStatus status)
    {
        // Without a controller the event is dropped and the task carries on.
        if (Controller.Instance is null) return;
        Controller.Analytics?.SendEvent(TaskAnalyticsEvent.Task(data, status));
    }

    private void ReportUnknownRequirements()
    {
        // Relies on Init having returned early when there is no collection.
        var tasks = taskCollection!.Tasks;
        for (var i = 0; i < tasks.Count; i++)
        {
            if (tasks[i] is not { } def) continue;
            ReportUnknown(def, def.RequirementsStart);
            ReportUnknown(def, def.RequirementsEnd);
        }
    }

    private void ReportUnknown(TaskDef def, List<Requirement>? requirements)
    {
        if (requirements is null) return;
        // Finds requirement types whose number has no enum member; it runs from Init, so the log
        // is not repeated at each poll.
        for (var i = 0; i < requirements.Count; i++)
            if (requirements[i] is { } r && !Enum.IsDefined(r.Type)) Engine.Diagnostics.Log.Warning(string.Format(UNKNOWN_REQUIREMENT_LOG, def.Id, (int)r.Type), this);
    }

    private void Subscribe()
    {
        // Detaching first means a repeated Init does not leave two handlers on one event.
        Unsubscribe();
        _onStatsChanged ??= OnStatsChanged;
        // The publishers are remembered so that Unsubscribe detaches from these same objects, even
        // if the controller has since moved on to others.
        _level = ControllerGame.Level;
        _stations = ControllerGame.StationManager;
        if (_level is not null) _level.OnStatsChange += _onStatsChanged;
        if (_stations is not null) _stations.OnStationUnlockChange += _onStatsChanged;
    }

    private void Unsubscribe()
    {
        if (_level is not null) _level.OnStatsChange -= _onStatsChanged;
        if (_stations is not null) _stations.OnStationUnlockChange -= _onStatsChanged;
        _level = null;
        _stations = null;
    }

    /// <summary>Releases the manager: its listeners, rows and running tasks.</summary>
    public void Destroy()
    {
        OnTaskObjectChanged.RemoveAllListeners();
        Unsubscribe();
        for (var i = 0; i < Items.Count; i++)
            if (Items[i].IsAlive()) Items[i].Destroy();
        Items.Clear();
        // Each task must release its shelf listeners before the list forgets it.
        for (var i = 0; i < _tasks.Count; i++) _tasks[i].Destroy();
        _tasks.Clear();
    }

    /// <summary>
    /// Safe to run after Destroy: the publishers are then null and the list is empty, so nothing is
    /// released twice.
    /// </summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        for (var i = 0; i < _tasks.Count; i++) _tasks[i].Destroy();
        base.OnDestroy();
    }

    /// <summary>The task manager of the registered world, looked up once per world.</summary>
    internal static TaskManager? OfWorld() => WorldLookup<TaskManager>.Get();
}
