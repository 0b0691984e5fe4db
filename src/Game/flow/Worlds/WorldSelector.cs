using Engine;

namespace Vantrel.Idle;

/// <summary>
/// Lives in the main scene for the whole run: chooses the world to start, reads both saved records, handles their
/// format version, loads the world's scene next to the main scene and hands the records to its world controller;
/// switches worlds with a save before and after.
/// </summary>
public class WorldSelector : Component
{
    public const string SAVE_BEFORE_SWITCH = "world selector before world switch";
    public const string SAVE_AFTER_SWITCH = "world selector after world switch";

    /// <summary>A world: its id in the saved records and the scene that holds it.</summary>
    public struct WorldScene
    {
        public string? Id;
        public string? SceneReference;

        public readonly bool IsEmpty => string.IsNullOrEmpty(SceneReference);
    }

    private ControllerSaveGame? _saveGame;
    private WorldScene _current;

    /// <summary>The scene of the world to start when nothing else says which.</summary>
    [Field] private string? _defaultWorld;

    /// <summary>The selector's own (main) scene, made active while a world scene is unloaded.</summary>
    [Field] private WorldScene _wordScene;

    public List<WorldScene> SceneReferences = new();

    private bool _switching;
    private Task? _loading;

    public WorldScene World => _wordScene;

    /// <summary>The world whose scene is loaded; empty until the first load.</summary>
    public WorldScene Current => _current;

    /// <summary>True while a switch is unloading one world and loading the next.</summary>
    public bool IsSwitching => _switching;

    /// <summary>The first load, started on the selector's first frame.</summary>
    public Task? Loading => _loading;

    internal string? DefaultWorld
    {
        get => _defaultWorld;
        set => _defaultWorld = value;
    }

    internal WorldScene MainScene
    {
        get => _wordScene;
        set => _wordScene = value;
    }

    // The selector that lives for the run; a main scene loaded again brings a copy that must go.
    private static WorldSelector? _persistent;

    protected override void Awake()
    {
        if (_persistent.IsAlive() && _persistent != this)
        {
            Log.Info($"{this} is already alive from an earlier load of its scene; the new copy is removed", this);
            _duplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        _saveGame = GetComponent<ControllerSaveGame>();
        if (Transform.Parent is null)
        {
            SceneObject.DontDestroy(SceneObject);
            _persistent = this;
        }
    }

    private bool _duplicate;

    protected override void Start()
    {
        if (!_duplicate) _loading = Tasks.Run(() => LoadWorld(null), this);
    }

    /// <summary>The listed world of the scene (null: the default world); empty when none is listed.</summary>
    public WorldScene GetWorld(SceneRef sceneReference)
    {
        var scene = sceneReference.Name ?? _defaultWorld;
        var index = BuildIndex(scene);
        if (index < 0) return default;
        for (var i = 0; i < SceneReferences.Count; i++)
            if (BuildIndex(SceneReferences[i].SceneReference) == index) return SceneReferences[i];
        return default;
    }

    /// <summary>The listed world with exactly this id (null or empty: the default world); empty when none has it.</summary>
    public WorldScene GetWorld(string? id)
    {
        if (string.IsNullOrEmpty(id)) id = GetWorld(default(SceneRef)).Id;
        for (var i = 0; i < SceneReferences.Count; i++)
            if (string.Equals(SceneReferences[i].Id, id, StringComparison.Ordinal)) return SceneReferences[i];
        return default;
    }

    private static int BuildIndex(string? scene) => string.IsNullOrEmpty(scene) ? -1 : Scenes.BuildIndexOf(scene);

    /// <summary>Loads a world with its saved record and starts it (null or empty: the saved world, else the default).</summary>
    public async Task LoadWorld(string? id)
    {
        var save = _saveGame ??= GetComponent<ControllerSaveGame>() ?? AddComponent<ControllerSaveGame>();
        var data = new SaveData { Global = save.LoadGlobal() };
        if (data.Global.Version <= 0 && !data.Global.IsNewGame)
        {
            // No format gives a record without a version: it is damaged, not outdated, so nothing is deleted.
            KeepEverythingAside(save, data.Global.Version);
            data = new SaveData { Global = SaveDataGlobal.CreateDefault() };
        }
        else if (data.Global.Version <= 2)
        {
            save.DeleteGlobal();
            for (var i = 0; i < SceneReferences.Count; i++) save.DeleteWorld(SceneReferences[i].Id ?? "");
            data = new SaveData { Global = save.LoadGlobal() };
        }

        // An empty id would give records that are never saved: it counts as no id.
        if (string.IsNullOrEmpty(id)) id = data.Global.WorldId;
        if (string.IsNullOrEmpty(id)) id = GetWorld(default(SceneRef)).Id;
        var world = GetWorld(id);
        if (world.IsEmpty)
        {
            var fallback = GetWorld(default(SceneRef));
            Log.Warning($"The world \"{id}\" is not in the list of worlds; starting \"{fallback.Id}\" instead", this);
            world = fallback;
            id = fallback.Id;
        }
        if (world.IsEmpty || string.IsNullOrEmpty(id))
        {
            Log.Error("No world to start: the list of worlds has no default world", this);
            return;
        }

        data.World = data.Global.IsNewGame ? SaveDataWorld.CreateDefault(id) : save.LoadWorld(id);
        data.Global.WorldId = id;
        data.World.Id = id;

        var scene = await Scenes.LoadAsync(world.SceneReference!, additive: true);
        if (scene is null) return;
        if (!this.IsAlive())
        {
            // The run ended while the world was loading: it must not start without its selector.
            _ = Scenes.UnloadAsync(scene);
            return;
        }
        _current = world;
        Scenes.Active = scene;
        var game = FindController(scene);
        if (game is null)
        {
            Log.Error($"The world scene \"{world.SceneReference}\" has no world controller", this);
            return;
        }
        game.Init(data);
    }

    private void KeepEverythingAside(ControllerSaveGame save, int version)
    {
        save.KeepAside(ControllerSaveGame.GLOBAL_SAVE_NAME);
        var kept = 0;
        for (var i = 0; i < SceneReferences.Count; i++)
            if (save.KeepAside(ControllerSaveGame.WorldKey(SceneReferences[i].Id)) is not null) kept++;
        Log.Warning($"The saved record \"{ControllerSaveGame.GLOBAL_SAVE_NAME}\" has no readable version ({version}); " +
                    $"it and {kept} world records are kept aside as \"{ControllerSaveGame.BACKUP_SUFFIX}\" copies and a new game starts", this);
    }

    private static ControllerGame? FindController(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            if (root.GetComponentInChildren<ControllerGame>() is { } game) return game;
        return null;
    }

    /// <summary>Makes the main scene active and unloads the current world's scene.</summary>
    public async Task UnloadCurrentWorld()
    {
        if (!string.IsNullOrEmpty(_wordScene.SceneReference) && Scenes.GetByName(_wordScene.SceneReference) is { } main)
            Scenes.Active = main;
        if (string.IsNullOrEmpty(_current.SceneReference)) return;
        if (Scenes.GetByName(_current.SceneReference) is not { } scene) return;
        await Scenes.UnloadAsync(scene);
    }

    /// <summary>Starts a switch to another world and returns at once; a second switch while one runs is ignored.</summary>
    public void SwitchWorld(string? worldId)
    {
        if (_switching)
        {
            Log.Warning($"A world switch is already under way; switching to \"{worldId}\" is ignored", this);
            return;
        }
        _switching = true;
        Tasks.Run(() => Switch(worldId), this);
    }

    private async Task Switch(string? worldId)
    {
        try
        {
            if (string.IsNullOrEmpty(worldId)) worldId = GetWorld(default(SceneRef)).Id;
            ControllerGame.Save(SAVE_BEFORE_SWITCH);
            // The old world writes its save late in this frame, before its scene goes; make it durable then.
            await Wait.EndOfFrame(Lifetime);
            _saveGame?.FlushToDisk();
            await UnloadCurrentWorld();
            await LoadWorld(worldId);
            ControllerGame.Save(SAVE_AFTER_SWITCH);
        }
        finally
        {
            _switching = false;
        }
    }
}

/// <summary>A reference to a scene of the build list by its name; two references to the same scene share a build index.</summary>
public readonly record struct SceneRef(string? Name);
