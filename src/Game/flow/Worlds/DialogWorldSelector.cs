/*
 * Rebuilds the world map on every Init: it finds the locations and the save controller, loads each
 * location's world record, works out its lock and selection flags and hands everything to the
 * location. Selection and locks are then kept current by UpdateLocations, which runs on a click
 * and whenever the info panel raises OnChange. The panel raises that event at the end of its own
 * refresh, so UpdateInfoView leads back into UpdateLocations; calling it from there would recurse
 * without end. Play comes back through SwitchToWorld, which passes the world to WorldSelector and
 * closes the dialog.
 */
using Engine;
using Vantrel;

namespace Vantrel.Idle;

/// <summary>
/// The world map: every world as a location with its state (locked with what unlocks it, open, current) read from the
/// saved records each time it opens, an info panel for the selected one, and Play, which switches worlds.
/// </summary>
public class DialogWorldSelector : DialogBase
{
    private WorldSelectorInfo? _info;
    private WorldSelectorLocation[] _locations = Array.Empty<WorldSelectorLocation>();
    private SaveDataGlobal? _saveDataGlobal;
    private ControllerSaveGame? _saveGame;
    private WorldSelector? _worldSelector;
    private WorldSelectorLocation? _selectedLocation;
    private Action? _updateLocations;
    /// <summary>
    /// Scratch list for the child search; FindLocations empties it so that it holds no locations
    /// between calls.
    /// </summary>
    private readonly List<WorldSelectorLocation> _found = new();

    public WorldSelectorLocation? Selected => _selectedLocation;

    public WorldSelectorInfo? Info => _info;

    public IReadOnlyList<WorldSelectorLocation> Locations => _locations;

    /// <summary>
    /// Setting this refreshes nothing: the caller runs UpdateLocations and UpdateInfoView
    /// afterwards, as a location's OnClick does.
    /// </summary>
    internal WorldSelectorLocation? SelectedLocation
    {
        get => _selectedLocation;
        set => _selectedLocation = value;
    }

    protected override void Awake()
    {
        base.Awake();
        _info = SceneObject.GetComponentInChildren<WorldSelectorInfo>(includeInactive: true);
        FindLocations();
    }

    private void FindLocations()
    {
        SceneObject.GetComponentsInChildren(_found, includeInactive: true);
        if (_locations.Length != _found.Count) _locations = new WorldSelectorLocation[_found.Count];
        for (var i = 0; i < _found.Count; i++) _locations[i] = _found[i];
        _found.Clear();
    }

    public override void Init()
    {
        InitializeDependencies();
        InitializeLocationsWithStates();
        UpdateInfoView();
        if (_info is not null)
        {
            _updateLocations ??= UpdateLocations;
            // Removing first keeps a single subscription however often the dialog is initialised.
            _info.OnChange.RemoveListener(_updateLocations);
            _info.OnChange.AddListener(_updateLocations);
        }
        base.Init();
    }

    private void InitializeDependencies()
    {
        FindLocations();
        _worldSelector = SceneObject.FindFirst<WorldSelector>(includeInactive: true);
        // The save controller on the world selector's own object is preferred; the wider search
        // below runs only if there is none.
        _saveGame = _worldSelector.IsAlive() ? _worldSelector!.GetComponent<ControllerSaveGame>() : null;
        _saveGame ??= SceneObject.FindFirst<ControllerSaveGame>(includeInactive: true);
        _saveDataGlobal = _saveGame?.LoadGlobal() ?? SaveDataGlobal.CreateDefault();
        if (_saveGame is null) Engine.Diagnostics.Log.Warning("The world map found no saved games to read; every world shows as new", this);
    }

    private void InitializeLocationsWithStates()
    {
        for (var i = 0; i < _locations.Length; i++)
        {
            var location = _locations[i];
            var ws = _worldSelector.IsAlive() ? _worldSelector!.GetWorld(location.SceneReference) : default;
            if (ws.IsEmpty)
                Engine.Diagnostics.Log.Warning($"The world map's location \"{location.SceneObject.Name}\" names the scene \"{location.SceneReference.Name}\", which is no world of the list; it stays locked", this);
            var world = !ws.IsEmpty && _saveGame is not null ? _saveGame.LoadWorld(ws.Id!) : SaveDataWorld.CreateDefault(ws.Id ?? "");
            var state = CalculateLocationState(location, world.Id);
            // IsLocationLocked skips the scene check while a location has no owner, and on the
            // first pass the owner is set only by the Init below, so the flag is added here.
            if (ws.IsEmpty) state |= WorldSelectorLocation.State.Locked;
            var saveData = new SaveData { Global = _saveDataGlobal!, World = world };
            location.Init(this, ws, saveData, state);
            if ((state & WorldSelectorLocation.State.Selected) != 0) _selectedLocation = location;
        }
    }

    public WorldSelectorLocation.State CalculateLocationState(WorldSelectorLocation location, string? worldId)
    {
        var state = WorldSelectorLocation.State.Visible;
        // The saved current world, when open, gets Visible and Selected, 1 + 4 = 5; a locked other
        // one gets 1 + 2 = 3.
        if (!string.IsNullOrEmpty(worldId) && string.Equals(worldId, _saveDataGlobal?.WorldId, StringComparison.Ordinal))
            state |= WorldSelectorLocation.State.Selected;
        if (IsLocationLocked(location)) state |= WorldSelectorLocation.State.Locked;
        return state;
    }

    public bool IsLocationLocked(WorldSelectorLocation location)
    {
        // a location for no listed world can never be played
        if (location.Owner is not null && location.WorldScene.IsEmpty) return true;
        var required = location.Requirement;
        if (required is null) return false;
        if ((required.LocationState & WorldSelectorLocation.State.Locked) != 0) return true;
        // The raw experience amount is compared, not a progression level: with 10 required, 9
        // stays locked and 10 opens; a requirement without an experience resource counts as 0.
        return (required.XpResourceDef?.AmountInt ?? 0) < location.RequiredLevels;
    }

    public void UpdateLocations()
    {
        for (var i = 0; i < _locations.Length; i++)
        {
            var location = _locations[i];
            // Only these two bits are worked out anew and the others survive: 7 becomes 1 before
            // the tests below add to it.
            var state = location.LocationState & ~(WorldSelectorLocation.State.Selected | WorldSelectorLocation.State.Locked);
            if (location == _selectedLocation) state |= WorldSelectorLocation.State.Selected;
            if (IsLocationLocked(location)) state |= WorldSelectorLocation.State.Locked;
            location.UpdateView(state);
        }
    }

    public void UpdateInfoView() => _info?.UpdateView(_selectedLocation);

    public void Select(WorldSelectorLocation location)
    {
        _selectedLocation = location;
        UpdateLocations();
        UpdateInfoView();
    }

    public void SwitchToWorld(WorldSelector.WorldScene worldScene)
    {
        if (worldScene.IsEmpty)
        {
            Engine.Diagnostics.Log.Warning("The world map's Play names no world of the list; the current world keeps playing", this);
            return;
        }
        if (_worldSelector.IsAlive()) _worldSelector!.SwitchWorld(worldScene.Id);
        else Engine.Diagnostics.Log.Warning($"No world selector to switch to \"{worldScene.Id}\"", this);
        // SwitchWorld returns at once and the switch runs on the selector, so closing the map does
        // not interrupt it; the map closes even when no selector was found.
        Destroy();
    }

    public WorldSelectorLocation? GetLocation(SceneRef sceneReference)
    {
        var index = string.IsNullOrEmpty(sceneReference.Name) ? -1 : Scenes.BuildIndexOf(sceneReference.Name);
        // Without this exit, an unknown scene at -1 would match a location whose scene is also
        // outside the build list.
        if (index < 0) return null;
        for (var i = 0; i < _locations.Length; i++)
        {
            var scene = _locations[i].WorldScene.SceneReference;
            if (!string.IsNullOrEmpty(scene) && Scenes.BuildIndexOf(scene) == index) return _locations[i];
        }
        return null;
    }
}
