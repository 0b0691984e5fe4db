using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The per-world hub: finds the world's managers and starts them in a fixed order from the saved game, keeps the game
/// clock, merges save requests into one write a frame and offers the world's parts to all other code.
/// </summary>
public partial class ControllerGame : ControllerLocal
{
    public const string DEFAULT_SAVE_SOURCE = "(default)";
    public const string INITED_LOG = "*** GAME Inited";

    private static ControllerGame? _instance;
    private static Player? _player;

    /// <summary>The joystick's input channel.</summary>
    public InputChannelSO? _inputChannelSo;

    /// <summary>The interface hub, found at Init.</summary>
    [NotContent] public GameUI? gameUI;

    private float _gameTimeOffset;

    /// <summary>Shown in a notice after a speed or production-time upgrade.</summary>
    public Sprite? iconSpeed;

    /// <summary>Shown in a notice after a capacity upgrade.</summary>
    public Sprite? iconCarry;

    [NotContent] private TutorialController? _tutorial;
    [NotContent] private CameraDirector? _cameraBrain;
    [NotContent] private Messages? _messages;
    [NotContent] private AgentManager? _agentManager;
    [NotContent] private QuestManager? _questManager;
    [NotContent] private TaskManager? _taskManager;

    /// <summary>The hint layer shown until the joystick is first used.</summary>
    [NotContent] public TutorialInput? TutorialInput;
    private Action? _onTutorialJoystick;
    private InputChannelSO? _tutorialChannel;
    [NotContent] private StationManager? _stationManager;

    /// <summary>Every road of the world.</summary>
    [NotContent] public List<TruckManager> TruckManagers = new();

    /// <summary>Switching worlds is allowed (kept across world scenes, saved in the global record).</summary>
    public static bool CanSwitchWorlds;

    /// <summary>The player has switched worlds at least once.</summary>
    public static bool HasSwitchWorlds;

    private string _worldId = "";
    [NotContent] private ControllerAnalytics? _analytics;
    [NotContent] private ControllerLevel? _level;
    [NotContent] private ControllerSaveGame? _saveGame;
    private bool _markedForSaving;
    private readonly List<MoneyStack> _tempMoneyStack = new();
    private readonly HashSet<string> _saveSources = new(StringComparer.Ordinal);

    // The shared cash of the global-cash worlds, carried unchanged through saves made in a world with its own cash.
    private float _loadedGlobalCash;
    private (bool HasSound, bool HasMusic, bool HasHaptic) _loadedSwitches = (true, true, true);

    private bool _isNewWorld;
    private bool _released;
    private bool _scanned;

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

    public static GameUI? UI => Instance?.gameUI;

    public static Messages? Messages => Instance?._messages;

    public static AgentManager? AgentManager => Instance?._agentManager;

    public static QuestManager? QuestManager => Instance?._questManager;

    public static TaskManager? TaskManager => Instance?._taskManager;

    public static TutorialController? Tutorial => Instance?._tutorial;

    /// <summary>The main camera's virtual-camera director.</summary>
    public static CameraDirector? CameraBrain => Instance?._cameraBrain;

    /// <summary>The world's player, registered when it starts; none once it is gone.</summary>
    public static Player? Player { get => Instance is not null && _player.IsAlive() ? _player : null; set => _player = value; }

    /// <summary>The first active cash pile below the world controller whose id matches, ignoring case; a hidden one is passed over.</summary>
    public static MoneyStack? GetMoneyStack(string? id)
    {
        var game = Instance;
        if (game is null || string.IsNullOrEmpty(id)) return null;
        var piles = game._tempMoneyStack;
        piles.Clear();
        game.SceneObject.GetComponentsInChildren(piles, includeInactive: false);
        MoneyStack? found = null;
        for (var i = 0; i < piles.Count; i++)
        {
            if (!string.Equals(piles[i].Id, id, StringComparison.OrdinalIgnoreCase)) continue;
            found = piles[i];
            break;
        }
        piles.Clear();
        return found;
    }

    /// <summary>The first live guest of the registry whose order accepts one of the products; none without one.</summary>
    public static Agent? GetGuestAccepting(List<Product>? products)
    {
        var people = AgentManager?.People;
        if (people is null || products is null || products.Count == 0) return null;
        for (var i = 0; i < people.Count; i++)
        {
            var agent = people[i];
            if (!agent.IsAlive() || agent.AgentType != AgentType.GUEST || agent.Order is not { } order) continue;
            if (order.AcceptableProductCount(products) > 0) return agent;
        }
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

    protected override void Awake()
    {
        // The late save runs after every late update of the frame.
        Runtime.Current.Service<WorldSaveSystem>();
    }

    protected override void Start() => Tasks.Run(WorldStart, this);

    // The world's first frame: lay out the walking grid of the loaded world; a world started without the boot
    // scene makes its own global controller.
    private async Task WorldStart()
    {
        if (!_scanned) Nav.Scan();
        if (Controller.Instance is null)
        {
            var controller = Controller.CreateFromTemplate();
            await controller.Init();
        }
    }

    public override void Init(SaveData savedData)
    {
        if (Instance is not null || !this.IsAlive()) return;
        _instance = this;
        _isNewWorld = savedData.World.IsNewWorld;

        _level = SceneObject.FindFirst<ControllerLevel>();
        _saveGame = SceneObject.FindFirst<ControllerSaveGame>();
        _analytics = SceneObject.FindFirst<ControllerAnalytics>();

        _gameTimeOffset = savedData.Global.GameTime - Time.Now;
        _loadedGlobalCash = savedData.Global.GlobalCash;
        _loadedSwitches = (savedData.Global.HasSound, savedData.Global.HasMusic, savedData.Global.HasHaptic);

        gameUI = SceneObject.FindFirst<GameUI>();
        _cameraBrain = FindMainCameraBrain();
        _tutorial = GetComponent<TutorialController>() ?? SceneObject.FindFirst<TutorialController>();
        _stationManager = GetComponent<StationManager>() ?? AddComponent<StationManager>();

        _messages = SceneObject.FindFirst<Messages>(includeInactive: true);
        _agentManager = SceneObject.FindFirst<AgentManager>(includeInactive: true);
        _questManager = SceneObject.FindFirst<QuestManager>(includeInactive: true);
        _taskManager = SceneObject.FindFirst<TaskManager>(includeInactive: true);
        if (SceneObject.FindFirst<Player>(includeInactive: true) is { } player) _player = player;
        TutorialInput = SceneObject.FindFirst<TutorialInput>(includeInactive: true);
        TruckManagers.Clear();
        TruckManagers.AddRange(SceneObject.FindAll<TruckManager>(includeInactive: true));

        ApplySavedSwitches(savedData.Global);

        _level?.Init(savedData);
        if (Player is { } worldPlayer) worldPlayer.Players = _level?.PlayerCollection;
        SceneObject.FindFirst<Shell>()?.Init();
        _worldId = savedData.Global.WorldId ?? "";
        gameUI?.Init();
        _stationManager.Init(savedData);

        if (_agentManager is not null)
        {
            _agentManager.Init(savedData);
            var stations = _stationManager.Stations;
            for (var i = 0; i < stations.Count; i++)
                if (stations[i].IsAlive()) _agentManager.UpdateWorkers(stations[i], false);
        }

        if (Player is { } startingPlayer)
        {
            // The player is placed on the walking grid of this world, which a switch has just loaded.
            Nav.Scan();
            _scanned = true;
            startingPlayer.Init(savedData);
        }

        RestoreMoneyStacks(savedData.World.MoneyStacks);
        _tutorial?.Init();
        if (_isNewWorld) RaiseNewGame();
        _taskManager?.Init(savedData.World.TasksCompleted);
        _questManager?.Init(savedData.World.QuestsCompleted);
        for (var i = 0; i < TruckManagers.Count; i++)
            if (TruckManagers[i].IsAlive()) TruckManagers[i].Init();

        BeginTutorialInput();
        PlayAmbience();
        if (_level?.ResourceXp is { } xp) xp.OnChanged.Invoke(false, 0f);

        if (_isNewWorld) StartIntro();
        else FocusOnCostliestUpgrade();

        savedData.Global.IsNewGame = false;
        savedData.World.IsNewWorld = false;
        Log.Info(INITED_LOG);
        BootTrace.WorldStarted();
    }

    // The hint layer stays on from world start until the joystick's first drag.
    private void BeginTutorialInput()
    {
        if (TutorialInput.IsAlive()) TutorialInput!.BeginTutorial();
        _onTutorialJoystick ??= OnTutorialJoystickStarted;
        StopTutorialInput();
        _tutorialChannel = _inputChannelSo;
        if (_tutorialChannel is not null) _tutorialChannel.JoystickStarted += _onTutorialJoystick;
    }

    private void OnTutorialJoystickStarted()
    {
        StopTutorialInput();
        if (TutorialInput.IsAlive()) TutorialInput!.EndTutorial();
    }

    private void StopTutorialInput()
    {
        if (_tutorialChannel is not null && _onTutorialJoystick is not null) _tutorialChannel.JoystickStarted -= _onTutorialJoystick;
        _tutorialChannel = null;
    }

    private static CameraDirector? FindMainCameraBrain()
    {
        foreach (var director in SceneObject.FindAll<CameraDirector>())
            if (director.SceneObject.Tag == "MainCamera") return director;
        return SceneObject.FindFirst<CameraDirector>();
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

    // Every saved pile gets its money back by exact id, active or not: a pile hidden with its station keeps its cash.
    private static void RestoreMoneyStacks(List<SaveMoneyStack>? saved)
    {
        if (saved is null || saved.Count == 0) return;
        var piles = SceneObject.FindAll<MoneyStack>(includeInactive: true);
        if (piles.Count == 0) return;
        for (var i = 0; i < saved.Count; i++)
        {
            var entry = saved[i];
            for (var p = 0; p < piles.Count; p++)
            {
                if (!string.Equals(piles[p].Id, entry.Id, StringComparison.Ordinal)) continue;
                piles[p].Money = entry.Amount;
                break;
            }
        }
    }

    private static void RaiseNewGame()
    {
        foreach (var gameEvent in SceneObject.FindAll<GameEvent>())
            gameEvent.OnNewGame.Invoke();
    }

    private void PlayAmbience()
    {
        var name = _level?.AudioCollection?.Intro;
        if (string.IsNullOrEmpty(name)) return;
        var mixer = AudioMixer.Current;
        if (mixer.TryGetItem(name, out var item) && !ControllerAudio.IsPlayable(mixer.Clip(item.Clip, item.Loop))) return;
        mixer.PlayAmbience(name, 1f, 0f);
    }

    // A new world opens with its intro scene, when it has one.
    private static void StartIntro()
    {
        if (Player is not { } player) return;
        var intro = SceneObject.FindFirst<WorldGameIntro>();
        if (intro.IsAlive() && intro!.IsActiveAndEnabled) intro.GameStart(player);
    }

    // A loaded world opens on the station that still needs the most money for its next level.
    private void FocusOnCostliestUpgrade()
    {
        var stations = _stationManager?.GetStationsWithUpgrade();
        if (stations is null || stations.Count == 0 || !_tutorial.IsAlive()) return;
        var best = stations[0];
        for (var i = 1; i < stations.Count; i++)
            if (stations[i].MoneyLeftToUpgrade > best.MoneyLeftToUpgrade) best = stations[i];
        _tutorial!.SetFocus(best.Transform, -1f, -1f, -1f);
    }

    /// <summary>Releases the world's agents; runs once, when the world scene goes or the global controller does.</summary>
    public override void Destroy()
    {
        if (_released) return;
        _released = true;
        if (gameUI.IsAlive()) gameUI!.Destroy();
        StopTutorialInput();
        if (_messages.IsAlive()) _messages!.tracker.Destroy();
        if (_agentManager.IsAlive()) _agentManager!.Destroy();
        for (var i = 0; i < TruckManagers.Count; i++)
            if (TruckManagers[i].IsAlive()) TruckManagers[i].Destroy();
        TruckManagers.Clear();
    }

    protected override void OnDestroy() => Destroy();
}
