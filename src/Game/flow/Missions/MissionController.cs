/*
 * Runs missions in two separate paths over the shared list _active. A routine wakes once a second
 * and, while there is room and a free definition, draws one at random and adds it. Ending is
 * driven by the level's two stat events, which both lead to TryToEndMissions. Init connects the
 * events and starts the routine, and may be called again; Destroy undoes both and empties the
 * list.
 */
using System.Collections;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>Keeps up to <see cref="missionCount"/> random missions running; each ends when its requirements pass.</summary>
public class MissionController : BaseBehaviour
{
    public const string LogTag = "#Missions# ";
    public const string NotDefined = ": MissionCollection not defined";
    public const string NoRequirements = LogTag + "Mission has no requirements, skipped: ";

    public MissionEvent OnMissionStarted = new();
    public MissionEvent OnMissionEnded = new();
    public MissionCollection? missionCollection;
    public int missionCount = 3;

    [NotContent] private List<MissionData> _active = new();
    /// <summary>
    /// Definitions found to have no requirements; remembering them keeps the warning to one for
    /// each instead of one at every draw.
    /// </summary>
    [NotContent] private readonly HashSet<MissionDef> _skipped = new();
    [NotContent] private Action? _onStatsChanged;
    [NotContent] private ControllerLevel? _level;
    [NotContent] private Routine? _collecting;

    /// <summary>
    /// The setter keeps the given list itself, so Destroy empties the caller's list too. Null
    /// becomes an empty list, which lets the loops go without a null check.
    /// </summary>
    public List<MissionData> ActiveMissions
    {
        get => _active;
        set => _active = value ?? new List<MissionData>();
    }

    public void Init()
    {
        if (missionCollection is null)
        {
            Engine.Diagnostics.Log.Warning(LogTag + GetType().Name + NotDefined, this);
            return;
        }
        // Dropping the old subscription first keeps a second Init from handling each event twice.
        Unsubscribe();
        _onStatsChanged ??= OnStatsChanged;
        _level = ControllerGame.Level ?? GetComponent<ControllerLevel>();
        if (_level is not null)
        {
            _level.OnStatsChange += _onStatsChanged;
            _level.OnStatCounterChanged += _onStatsChanged;
        }
        // Missions put in through ActiveMissions may already pass, so they are checked now rather
        // than at the next stat change.
        TryToEndMissions();
        if (_collecting is null || _collecting.IsDone) _collecting = StartRoutine(Collecting());
    }

    public void Destroy()
    {
        // Listeners go before the list is cleared, and the missions dropped here raise no ended
        // event.
        OnMissionStarted.RemoveAllListeners();
        OnMissionEnded.RemoveAllListeners();
        Unsubscribe();
        _active.Clear();
        if (_collecting is not null && !_collecting.IsDone) _collecting.Stop();
        _collecting = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    internal MissionData? AddMission(MissionDef? def)
    {
        if (def is null) return null;
        var mission = new MissionData(def);
        _active.Add(mission);
        OnMissionStarted.Invoke(mission, true);
        return mission;
    }

    internal void TryToEndMissions()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            // A listener of OnMissionEnded may shorten the list: if it clears three missions while
            // i is 2, the indexes 1 and 0 no longer exist and are passed over.
            if (i >= _active.Count) continue;
            var mission = _active[i];
            if (!mission.IsCompleted()) continue;
            _active.RemoveAt(i);
            OnMissionEnded.Invoke(mission, true);
        }
    }

    private void OnStatsChanged() => TryToEndMissions();

    private void Unsubscribe()
    {
        if (_level is null || _onStatsChanged is null) return;
        _level.OnStatsChange -= _onStatsChanged;
        _level.OnStatCounterChanged -= _onStatsChanged;
        _level = null;
    }

    private IEnumerator Collecting()
    {
        while (true)
        {
            yield return Wait.Pooled.Seconds(1f);
            if (_active.Count >= missionCount || !HasFreeDefinition()) continue;
            var def = missionCollection?.GetMissionRandom();
            if (def is null || IsSkipped(def)) continue;
            AddMission(def);
        }
    }

    // A mission without requirements would end at once, every second, forever: it is left out.
    private bool IsSkipped(MissionDef def)
    {
        if (_skipped.Contains(def)) return true;
        if (def.Requirements is { Count: > 0 }) return false;
        Engine.Diagnostics.Log.Warning(NoRequirements + def, this);
        _skipped.Add(def);
        return true;
    }

    /// <summary>
    /// True as soon as one definition is neither skipped nor running; it spares the routine a draw
    /// when nothing is left to start.
    /// </summary>
    private bool HasFreeDefinition()
    {
        var defs = missionCollection?.Missions;
        if (defs is null) return false;
        for (var i = 0; i < defs.Count; i++)
        {
            var def = defs[i];
            if (def is null || _skipped.Contains(def)) continue;
            var running = false;
            for (var m = 0; m < _active.Count; m++)
                if (ReferenceEquals(_active[m].Def, def)) { running = true; break; }
            if (!running) return true;
        }
        return false;
    }
}
