using Engine;

namespace Vantrel.Idle;

/// <summary>The per-world hub: the game clock, the world's id and the save requests.</summary>
public class ControllerGame : ControllerLocal
{
    public const string DEFAULT_SAVE_SOURCE = "(default)";

    private static ControllerGame? _instance;

    private float _gameTimeOffset;

    public static bool CanSwitchWorlds;
    public static bool HasSwitchWorlds;

    private string _worldId = "";
    private ControllerAnalytics? _analytics;
    private ControllerLevel? _level;
    private ControllerSaveGame? _saveGame;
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
