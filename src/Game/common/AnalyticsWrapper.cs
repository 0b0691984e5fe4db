/*
 * Keeps the player's figures in the key-value store and times the session. Awake makes the
 * component the current instance, loads or records the first install, counts the session and reads
 * the earlier play time; OnApplicationQuit writes the new total back. The static methods that
 * change stored figures need no instance, except UpdateResourceBalance, which also lists the
 * resource on it. The event methods read the same store and time fields, so Awake has to run
 * before their numbers mean anything.
 */
using System.Globalization;
using Engine;

/// <summary>
/// The common library's own analytics component: stored player values, common fields on every event, and level,
/// tutorial, currency, advertisement and purchase reports. The game sends its events elsewhere and calls none of these.
/// </summary>
public partial class AnalyticsWrapper : Component
{
    /// <summary>
    /// Field names as they appear in sent events. They are separate from the _KEY constants below,
    /// which name stored values, so either text can change without the other.
    /// </summary>
    public const string SESSION_TIME = "SessionTime";
    public const string USER_PLAYTIME = "UserPlaytime";
    public const string FIRST_INSTALL_VERSION = "FirstInstallVersion";
    public const string FIRST_INSTALL_DATE = "FirstInstallDate";
    public const string DAYS_RETAINED = "DaysRetained";
    public const string CURRENT_VERSION = "CurrentVersion";
    public const string SESSION_COUNT = "SessionCount";
    public const string PLAYER_XP_LEVEL = "PlayerXPLevel";
    public const string ACTIVE_LEVEL = "ActiveLevel";
    public const string USER_VALUE = "UserValue";
    public const string ADS_WATCHED = "AdsWatched";
    public const string FINISHED = "Finished";

    /// <summary>
    /// Keys in the store. A saved value is found only under its exact key, so changing one of these
    /// texts makes that figure start over from its default on existing installs.
    /// </summary>
    public const string SESSION_COUNT_KEY = "sessionCount_key";
    public const string SESSION_START_KEY = "sessionTime_key";
    public const string USER_PLAYTIME_KEY = "userPlaytime_key";
    public const string FIRST_INSTALL_VERSION_KEY = "firstInstallVersion_key";
    public const string FIRST_INSTALL_DATE_KEY = "firstInstallDate_key";
    public const string USER_VALUE_KEY = "userValue_key";
    public const string PLAYER_XP_LEVEL_KEY = "playerXPLevel_key";
    public const string ACTIVE_LEVEL_KEY = "activeLevel_key";
    public const string ADS_WATCHED_KEY = "adsWatched_key";
    public const string LEVEL_COUNT_KEY = "levelCount_key";
    public const string FINISHED_KEY = "finished_key";

    /// <summary>
    /// Can still refer to a destroyed component; read it through Instance, which gives null in that
    /// case.
    /// </summary>
    private static AnalyticsWrapper? _instance;

    /// <summary>
    /// Resources whose balances go out with the events. UpdateResourceBalance adds a name once; the
    /// list itself is not written to the store.
    /// </summary>
    public List<string> commonResources = new();
    /// <summary>
    /// Seconds played in earlier sessions, read in Awake.
    /// </summary>
    private int m_PreviousPlayTime;
    /// <summary>
    /// DateTime.MinValue only fills the field until Awake sets the real time; the same holds for
    /// the first install below.
    /// </summary>
    private TimeSave sessionStartTime = new(DateTime.MinValue);
    private TimeSave firstInstallTime = new(DateTime.MinValue);
    /// <summary>
    /// Null while no level is being timed.
    /// </summary>
    private TimeSave? levelStartTime;

    /// <summary>The wrapper created last.</summary>
    public static AnalyticsWrapper? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>
    /// Total seconds over all sessions, despite the name: 600 stored and 45 in this session give
    /// 645.
    /// </summary>
    public int GetSessionPlayTime => sessionStartTime.GetDurationInSeconds + m_PreviousPlayTime;

    public bool IsGameFinished => GetIntValue(FINISHED_KEY, 0) == 1;

    private static KeyValueStore Store => KeyValueStore.Current;

    protected override void Awake()
    {
        _instance = this;
        // The version key marks an earlier run. If it is there, the stored install data is kept;
        // if not, this is the first run and both date and version are recorded.
        if (Store.HasKey(FIRST_INSTALL_VERSION_KEY)) LoadFirstInstall();
        else SaveFirstInstall();
        // The first session counts as 1. The writes in Awake pass false and are saved together by
        // the one Store.Save below.
        SaveValue(SESSION_COUNT_KEY, GetIntValue(SESSION_COUNT_KEY, 0) + 1, false);
        sessionStartTime = new TimeSave(Clock.UtcNow);
        SaveValue(SESSION_START_KEY, sessionStartTime.StartTime, false);
        m_PreviousPlayTime = GetIntValue(USER_PLAYTIME_KEY, 0);
        Store.Save();
        // Only a root object is kept across scene loads; under a parent, its life follows the
        // parent's.
        if (Transform.Parent is null) SceneObject.DontDestroy(SceneObject);
    }

    private void LoadFirstInstall()
    {
        var text = GetStringValue(FIRST_INSTALL_DATE_KEY, null);
        if (!string.IsNullOrEmpty(text) && TimeSave.TryParse(text, out var time))
        {
            // Keeps the stored text unchanged beside its parsed time, so events go on sending the
            // same install date.
            firstInstallTime = new TimeSave(text, time);
            return;
        }
        // The current time is written back, so the next start finds a valid date and DaysRetained
        // counts from 0 again. The stored install version stays as it was.
        Log.Warning($"The stored first-install date \"{text}\" is missing or not a date; using now");
        firstInstallTime = new TimeSave(Clock.UtcNow);
        SaveValue(FIRST_INSTALL_DATE_KEY, firstInstallTime.StartTime, false);
    }

    private void SaveFirstInstall()
    {
        firstInstallTime = new TimeSave(Clock.UtcNow);
        SaveValue(FIRST_INSTALL_DATE_KEY, firstInstallTime.StartTime, false);
        SaveValue(FIRST_INSTALL_VERSION_KEY, Application.Version, false);
    }

    protected override void OnApplicationQuit()
    {
        // Play time is written here and not during the session, so a session that ends without
        // this callback adds nothing to the total.
        m_PreviousPlayTime += sessionStartTime.GetDurationInSeconds;
        SaveValue(USER_PLAYTIME_KEY, m_PreviousPlayTime, true);
    }

    // ---- stored values ------------------------------------------------------------------------

    public static void AddUserValue(float dollars, bool save) =>
        SaveValue(USER_VALUE_KEY, GetFloatValue(USER_VALUE_KEY, 0f) + dollars, save);

    /// <summary>
    /// Adds to the stored total. With save false the store is changed but Store.Save is left to a
    /// later call, which suits several changes in a row.
    /// </summary>
    public static void AddUserWatchedAds(int amount, bool save) =>
        SaveValue(ADS_WATCHED_KEY, GetIntValue(ADS_WATCHED_KEY, 0) + amount, save);

    /// <summary>
    /// Replaces the stored level, unlike the Add methods, so pass the level itself and not a
    /// difference.
    /// </summary>
    public static void SavePlayerXPLevel(int currentLevel, bool save) => SaveValue(PLAYER_XP_LEVEL_KEY, currentLevel, save);

    public static void SaveActiveLevel(int currentLevel, bool save) => SaveValue(ACTIVE_LEVEL_KEY, currentLevel, save);

    public static void AddLevelCount(int amount, bool save) =>
        SaveValue(LEVEL_COUNT_KEY, GetIntValue(LEVEL_COUNT_KEY, 0) + amount, save);

    /// <summary>
    /// Stored as 1 or 0, since the helpers here take only text, whole numbers and floats;
    /// IsGameFinished reads 1 as true.
    /// </summary>
    public static void UpdateGameIsFinished(bool finished, bool save) => SaveValue(FINISHED_KEY, finished ? 1 : 0, save);

    public static void UpdateResourceBalance(string resource, float value, bool save)
    {
        // An instance is needed because the name goes into its list; without one the balance is
        // not stored either.
        if (RequireInstance() is not { } wrapper) return;
        if (!wrapper.commonResources.Contains(resource)) wrapper.commonResources.Add(resource);
        SaveValue(ResourceKey(resource), value.ToString(CultureInfo.CurrentCulture), save);
    }

    /// <summary>
    /// Shared by the writer and the event code so that both reach the same entry: gold gives
    /// resource_gold_key.
    /// </summary>
    private static string ResourceKey(string resource) => "resource_" + resource + "_key";

    private static void SaveValue(string key, string value, bool save)
    {
        Store.SetString(key, value);
        if (save) Store.Save();
    }

    private static void SaveValue(string key, int value, bool save)
    {
        Store.SetInt(key, value);
        if (save) Store.Save();
    }

    private static void SaveValue(string key, float value, bool save)
    {
        Store.SetFloat(key, value);
        if (save) Store.Save();
    }

    private static int GetIntValue(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    /// <summary>
    /// Asking HasKey first lets a caller pass null as the default and tell a missing value from a
    /// stored one.
    /// </summary>
    private static string? GetStringValue(string key, string? defaultValue) =>
        Store.HasKey(key) ? Store.GetString(key) : defaultValue;

    private static float GetFloatValue(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    /// <summary>
    /// Returns null with a warning instead of throwing, so a report without a wrapper is skipped
    /// and the game goes on. Callers must return on null.
    /// </summary>
    private static AnalyticsWrapper? RequireInstance()
    {
        var wrapper = Instance;
        if (wrapper is null) Log.Warning("No AnalyticsWrapper in the scene; the report is skipped");
        return wrapper;
    }
}
