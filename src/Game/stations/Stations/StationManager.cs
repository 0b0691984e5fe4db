/*
 * Finds the scene's stations in Init, restores them from their saved records and afterwards reacts
 * to level changes. Init resets the upgrade tracks and initialises the stations, then loads the
 * tracks and has the stations copy them again; only after that does it listen to them. From then
 * on a level change raises OnStationUnlockChange, tries the free upgrades and saves, while a
 * routine raises the same event once a second. SavePopulate writes stations and tracks back into
 * the save data.
 */
using System.Collections;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The world's one registry of stations: restores and saves them, and answers which station to use.</summary>
public partial class StationManager : Component
{
    public const string SAVE_SOURCE = "station level changed";
    private const float UNLOCK_EVENT_INTERVAL = 1f;

    /// <summary>Raised on every station level change and once a second; quests, tasks and markers look again.</summary>
    public event Action? OnStationUnlockChange;

    internal int StationUnlockListenerCount => OnStationUnlockChange?.GetInvocationList().Length ?? 0;

    private readonly List<Station> _stations = new();
    private readonly List<ProductEntity> _temp = new();
    private readonly List<ProductEntity> _tempSpare = new();
    /// <summary>
    /// The tracks met during Init. Several levels or stations may share one, and the set lets it
    /// into the load order once.
    /// </summary>
    private readonly HashSet<StationUpgradeDef> _tracks = new();
    /// <summary>
    /// One delegate kept for the manager's lifetime, so the listener removed is the one that was
    /// added.
    /// </summary>
    private readonly Action<int, bool> _onStationLevelChanged;
    private Routine? _unlockRoutine;
    private float _nextUnlockEvent;
    private readonly Func<bool> _isUnlockEventDue;

    public StationManager()
    {
        _onStationLevelChanged = OnStationLevelChanged;
        _isUnlockEventDue = () => Time.Now >= _nextUnlockEvent;
    }

    public List<Station> Stations => _stations;

    public void Init(SaveData savedData)
    {
        _stations.Clear();
        _stations.AddRange(SceneObject.FindAll<Station>());
        // Detaches first: a repeated Init could otherwise register twice, and level changes during
        // the restore would save before every station is ready.
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive()) _stations[i].OnStationLevelChanged.RemoveListener(_onStationLevelChanged);

        _tracks.Clear();
        var tracksInOrder = ListPool<StationUpgradeDef>.Get();
        for (var i = 0; i < _stations.Count; i++) InitStation(_stations[i], savedData, tracksInOrder);
        LogUnusableIds();
        LogRecordsWithoutStation(savedData);
        LoadTracks(savedData, tracksInOrder);
        ListPool<StationUpgradeDef>.Release(tracksInOrder);

        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive()) continue;
            VerifySetLevel(station);
            station.OnStationLevelChanged.Invoke(station.Level, false);
            // The manager is not listening yet, so free levels do not chain here; the call to
            // OnStationLevelChanged below carries on from there.
            TryToUpgradeStation(station);
        }
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive()) _stations[i].OnStationLevelChanged.AddListener(_onStationLevelChanged);
        OnStationLevelChanged(0, false);
        // A second Init keeps the routine that still runs, so the event does not come twice a
        // second.
        if (_unlockRoutine is null || _unlockRoutine.IsDone) _unlockRoutine = StartRoutine(UnlockRoutine());
    }

    /// <summary>
    /// A station without a definition or levels is logged and left without Init, but it stays in
    /// the list, so the lookups have to test for a missing definition or level.
    /// </summary>
    private void InitStation(Station? station, SaveData savedData, List<StationUpgradeDef> tracksInOrder)
    {
        if (!station.IsAlive())
        {
            Log.Error("Station is NULL in Station collection", this);
            return;
        }
        var def = station!.StationDef;
        if (def is null)
        {
            Log.Error(string.Format("Station {0} has no definition", station), station);
            return;
        }
        if (def.LevelCount == 0)
        {
            Log.Error(string.Format("Station {0} has no levels", station), station);
            return;
        }
        StationDefBounds.Repair(def, station);
        for (var i = 0; i < def.LevelCount; i++)
        {
            var track = def.Lvls![i]?.Upgrades;
            if (track is null) continue;
            StationDefBounds.Repair(track, station);
            // Has to come before station.Init, which copies the indices. A shared track is reset
            // again at each level that uses it; saved values are loaded only later, so none are
            // lost.
            track.Reset();
            if (_tracks.Add(track)) tracksInOrder.Add(track);
        }
        var record = default(SaveStation);
        if (station.Id is not null && savedData.GetSaveStation(station.Id, ref record))
        {
            Repair(station, ref record);
            station.Init(record);
        }
        else
            station.Init();
    }

    // A station without an Id, or with another's, is never saved on its own and no requirement can tell it apart.
    private void LogUnusableIds()
    {
        // Ignores case, so "Oven" and "oven" are reported as sharing an Id; the first holder stays
        // in the dictionary for the message.
        var seen = new Dictionary<string, Station>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive()) continue;
            if (string.IsNullOrEmpty(station.Id))
                Log.Warning(string.Format("Station {0} has no Id: its level is not saved and no requirement can name it", station), station);
            else if (!seen.TryAdd(station.Id, station))
                Log.Warning(string.Format("Station {0} has the Id \"{1}\" of {2}: they share one saved record and every requirement on it", station, station.Id, seen[station.Id]), station);
        }
    }

    /// <summary>A damaged value must not cost the station the rest of its record: it is logged and starts afresh.</summary>
    private static void Repair(Station station, ref SaveStation record)
    {
        // Taken before Repair changes the record, so the log shows the damaged values.
        var before = record.ToString().TrimEnd();
        var problems = record.Repair(ControllerGame.GameTime);
        if (problems is null) return;
        Log.Warning(string.Format("Station {0}: starting afresh what its saved record cannot hold ({1}): {2}", station.Id, problems, before), station);
    }

    private void LogRecordsWithoutStation(SaveData savedData)
    {
        var records = savedData.World?.Stations;
        if (records is null) return;
        foreach (var record in records)
        {
            if (FindExact(record.id) is not null) continue;
            Log.Warning(string.Format("Saved station record '{0}' matches no station of this world; ignored", record.id), this);
        }
    }

    /// <summary>
    /// Case counts here, unlike in GetStation: a record "oven" does not match a station "Oven".
    /// </summary>
    private Station? FindExact(string? id)
    {
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive() && string.Equals(_stations[i].Id, id, StringComparison.Ordinal)) return _stations[i];
        return null;
    }

    /// <summary>
    /// Runs after the stations' Init. The first record with the track's guid wins; a track without
    /// one is logged and keeps its reset state. With no records at all it returns silently, and the
    /// stations' copies still match the reset tracks.
    /// </summary>
    private void LoadTracks(SaveData savedData, List<StationUpgradeDef> tracksInOrder)
    {
        var records = savedData.World?.StationUpgrades;
        if (records is null || records.Count == 0) return;
        foreach (var track in tracksInOrder)
        {
            var found = false;
            foreach (var record in records)
            {
                if (!string.Equals(record.guid, track.UniqueId, StringComparison.Ordinal)) continue;
                track.Load(record);
                found = true;
                break;
            }
            if (!found) Log.Warning("Cannot find upgrade definition: " + track.UniqueId, this);
        }
        // The stations copied the indices while the tracks were still reset.
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive()) _stations[i].SyncUpgradeLevels();
    }

    /// <summary>
    /// Both arguments are ignored: a change at one station may open another, so the whole list is
    /// tried. A free upgrade calls back in here before the loop goes on, so the nested call saves
    /// first and the outer one saves again.
    /// </summary>
    public void OnStationLevelChanged(int level, bool hasUpgraded)
    {
        OnStationUnlockChange?.Invoke();
        for (var i = 0; i < _stations.Count; i++) TryToUpgradeStation(_stations[i]);
        ControllerGame.Save(SAVE_SOURCE);
    }

    /// <summary>Passes a free level by itself; the level change comes back here, so free levels chain.</summary>
    public void TryToUpgradeStation(Station station)
    {
        if (!station.IsAlive() || station.CurrentLevel is not { } level) return;
        if (station.IsLocked() || !station.ShowUpgrade()) return;
        // float.Epsilon is the smallest positive float, so any cost above 0 stops the upgrade,
        // while 0 passes.
        if (!level.AutoUpgrade || level.UpgradeCost >= float.Epsilon) return;
        station.Upgrade();
    }

    public void DispatchGameEvent() => OnStationUnlockChange?.Invoke();

    // Waits on one cached condition, so the once-a-second event costs the frame nothing.
    private IEnumerator UnlockRoutine()
    {
        while (true)
        {
            // Counted from now, not from the last due time, so a long frame delays the next event
            // instead of causing several in a row.
            _nextUnlockEvent = Time.Now + UNLOCK_EVENT_INTERVAL;
            yield return _isUnlockEventDue;
            DispatchGameEvent();
        }
    }

    /// <summary>Warns about level listeners that point at a station outside this station's group.</summary>
    public void VerifySetLevel(Station station)
    {
        foreach (var listener in station.OnStationLevelChanged.PersistentListeners)
        {
            var target = listener.Target?.GetComponent<Station>();
            if (target is null || target == station || IsTargetInContext(station, target)) continue;
            Log.Warning(string.Format("Station {0} has target out of context: {1}. Level is set to: {2} ", station.SceneObject.Name, target.SceneObject.Name, station.Level), station);
        }
    }

    /// <summary>
    /// The group is what lies below the station's parent, inactive objects included. A station
    /// without a parent has no group to compare with, so every target passes.
    /// </summary>
    private static bool IsTargetInContext(Station station, Station target)
    {
        var parent = station.Transform.Parent;
        if (parent is null) return true;
        return parent.SceneObject.GetComponentsInChildren<Station>(includeInactive: true).Contains(target);
    }

    /// <summary>
    /// Tracks are gathered from all levels, not just the current one, and each shared track is
    /// written once, in the order first met.
    /// </summary>
    public void SavePopulate(SaveDataWorld data)
    {
        data.Stations = new List<SaveStation>(_stations.Count);
        var tracks = new List<StationUpgradeDef>();
        var seen = new HashSet<StationUpgradeDef>();
        foreach (var station in _stations)
        {
            if (!station.IsAlive()) continue;
            data.Stations.Add(station.GetSaveStation());
            var levels = station.StationDef?.Lvls;
            if (levels is null) continue;
            foreach (var level in levels)
                if (level?.Upgrades is { } track && seen.Add(track)) tracks.Add(track);
        }
        data.StationUpgrades = new List<SaveStationUpgrades>(tracks.Count);
        foreach (var track in tracks) data.StationUpgrades.Add(track.Save());
    }

    public void RemoveAllBoosts(object? owner)
    {
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive()) _stations[i].RemoveBoosts(owner);
    }

    /// <summary>
    /// Detaches so that stations which outlive the manager cannot call into it and trigger a save.
    /// </summary>
    protected override void OnDestroy()
    {
        ProductPool.Forget(SceneObject.Scene);
        for (var i = 0; i < _stations.Count; i++)
            if (_stations[i].IsAlive()) _stations[i].OnStationLevelChanged.RemoveListener(_onStationLevelChanged);
    }
}
