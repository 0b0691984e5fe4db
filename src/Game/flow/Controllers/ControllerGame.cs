using Engine;

namespace Vantrel.Idle;

/// <summary>The per-world hub: the game clock, the world's id and the save requests.</summary>
public class ControllerGame : ControllerLocal
{
    public const string DEFAULT_SAVE_SOURCE = "(default)";

    private static ControllerGame? _instance;
    private static Player? _player;

    private float _gameTimeOffset;

    public static bool CanSwitchWorlds;
    public static bool HasSwitchWorlds;

    private string _worldId = "";
    private ControllerAnalytics? _analytics;
    private ControllerLevel? _level;
    private ControllerSaveGame? _saveGame;
    private StationManager? _stationManager;
    private GameUI? _ui;
    private Messages? _messages;
    private AgentManager? _agentManager;
    private TutorialController? _tutorial;

    /// <summary>Shown in a notice after a speed or production-time upgrade.</summary>
    public Sprite? iconSpeed;

    /// <summary>Shown in a notice after a capacity upgrade.</summary>
    public Sprite? iconCarry;
    private bool _markedForSaving;
    private readonly HashSet<string> _saveSources = new(StringComparer.Ordinal);

    /// <summary>The registered world controller; null when none was registered or it has been destroyed.</summary>
    public static ControllerGame? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>Seconds since the application started plus the offset restored from the global record.</summary>
    public static float GameTime => Time.Now + (Instance?._gameTimeOffset ?? 0f);

    public static float SessionTime => Time.Now;

    public static string? WorldId => Instance?._worldId;

    public static ControllerLevel? Level => Instance?._level;

    public static ControllerSaveGame? SaveGame => Instance?._saveGame;

    public static ControllerAnalytics? Analytics => Instance?._analytics;

    public static StationManager? StationManager => Instance?._stationManager;

    public static GameUI? UI => Instance?._ui;

    public static Messages? Messages => Instance?._messages;

    public static AgentManager? AgentManager => Instance?._agentManager;

    public static TutorialController? Tutorial => Instance?._tutorial;

    /// <summary>The world's player, registered when it starts; none once it is gone.</summary>
    public static Player? Player { get => _player.IsAlive() ? _player : null; set => _player = value; }

    /// <summary>The first cash pile below the world controller whose id matches, ignoring case.</summary>
    public static MoneyStack? GetMoneyStack(string? id)
    {
        var game = Instance;
        if (game is null || string.IsNullOrEmpty(id)) return null;
        foreach (var stack in game.GetComponentsInChildren<MoneyStack>(includeInactive: true))
            if (string.Equals(stack.Id, id, StringComparison.OrdinalIgnoreCase)) return stack;
        return null;
    }

    internal bool IsMarkedForSaving => _markedForSaving;

    internal IReadOnlyCollection<string> SaveSources => _saveSources;

    /// <summary>Requests a save; merged into one write late in the frame.</summary>
    public static void Save(string? source)
    {
        var game = Instance;
        if (game is null) return;
        game._markedForSaving = true;
        game._saveSources.Add(string.IsNullOrEmpty(source) ? DEFAULT_SAVE_SOURCE : source);
    }

    public override void Init(SaveData savedData)
    {
        if (Instance is not null) return;
        _instance = this;
        _level = SceneObject.FindFirst<ControllerLevel>();
        _saveGame = SceneObject.FindFirst<ControllerSaveGame>();
        _analytics = SceneObject.FindFirst<ControllerAnalytics>();
        _stationManager = GetComponent<StationManager>() ?? AddComponent<StationManager>();
        _ui = SceneObject.FindFirst<GameUI>(includeInactive: true);
        _messages = SceneObject.FindFirst<Messages>(includeInactive: true);
        _agentManager = SceneObject.FindFirst<AgentManager>();
        _tutorial = SceneObject.FindFirst<TutorialController>();
        _gameTimeOffset = savedData.Global.GameTime - Time.Now;
        ApplySavedSwitches(savedData.Global);
        _worldId = savedData.Global.WorldId ?? "";
    }

    private static void ApplySavedSwitches(SaveDataGlobal global)
    {
        if (Controller.Audio is { } audio)
        {
            audio.HasSound = global.HasSound;
            audio.HasMusic = global.HasMusic;
        }
        if (Controller.Haptic is { } haptic) haptic.HasHaptic = global.HasHaptic;
        CanSwitchWorlds = global.CanSwitchWorld;
        HasSwitchWorlds = global.HasSwitchWorld;
    }

    public override void Destroy()
    {
    }
}
