/*
 * Keeps the install and launch facts in the key-value store and copies them onto events. Init
 * loads them into fields: the launch counter goes up by one, and the install date and version are
 * read or, when absent, recorded. Write then only reads those fields plus live values such as the
 * clock and playtime, so Init has to come first; without it the date is the default DateTime and
 * the count is 0.
 */
using Engine;
using Vantrel.Idle.Serialization;

namespace Vantrel.Idle;

/// <summary>First install, versions, retention, launch count and times: the fields every event carries first.</summary>
public class CommonAnalyticsProvider : IAnalyticsWriter
{
    public const string FIRST_INSTALL_VERSION = "FirstInstallVersion";
    public const string FIRST_INSTALL_DATE = "FirstInstallDate";
    public const string CURRENT_VERSION = "CurrentVersion";
    public const string DAYS_RETAINED = "DaysRetained";
    public const string SESSION_COUNT = "SessionCount";
    public const string SESSION_TIME = "SessionTime";
    public const string USER_PLAYTIME = "UserPlaytime";
    public const string SHORT_DATE_FORMAT = "yyyy-MM-dd";
    public const string LONG_DATE_FORMAT = "yyyy-MM-dd HH:mm:ss";

    private readonly DateTimeFormatter shortDateTimeFormatter = new(SHORT_DATE_FORMAT);
    private readonly DateTimeFormatter longDateTimeFormatter = new(LONG_DATE_FORMAT);
    private DateTime firstInstallDateTime;
    private string? firstInstallVersion;
    private int sessionCount;

    private static KeyValueStore Store => KeyValueStore.Current;

    // Each step is guarded on its own, so a broken first-install date does not lose the launch count.
    public void Init()
    {
        try
        {
            HandleSessions();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        try
        {
            HandleFirstInstall();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public virtual void Write(AnalyticsEvent evt)
    {
        evt.Add(FIRST_INSTALL_VERSION, firstInstallVersion)
            .Add(FIRST_INSTALL_DATE, shortDateTimeFormatter.Serialize(firstInstallDateTime))
            .Add(CURRENT_VERSION, Application.Version)
            .Add(DAYS_RETAINED, CalculateDaysRetained())
            .Add(SESSION_COUNT, sessionCount)
            .Add(SESSION_TIME, Time.Now)
            .Add(USER_PLAYTIME, ControllerGame.GameTime);
    }

    private void HandleSessions()
    {
        var key = GetPrefsKey(SESSION_COUNT);
        // A missing counter reads as 0, so the first launch is session 1. Each Init call counts as
        // a launch.
        sessionCount = Store.GetInt(key, 0) + 1;
        Store.SetInt(key, sessionCount);
        Store.Save();
    }

    private void HandleFirstInstall()
    {
        var dateKey = GetPrefsKey(FIRST_INSTALL_DATE);
        // Without a stored date, or with one that does not parse, now becomes the install date and
        // overwrites the entry; retention then counts from this launch.
        if (!Store.HasKey(dateKey) || !TryReadFirstInstallDate(dateKey))
        {
            firstInstallDateTime = Clock.UtcNow;
            Store.SetString(dateKey, longDateTimeFormatter.Serialize(firstInstallDateTime));
            Store.Save();
        }
        // The version has its own key, so replacing an unreadable date leaves a stored version as
        // it is.
        var versionKey = GetPrefsKey(FIRST_INSTALL_VERSION);
        if (Store.HasKey(versionKey))
        {
            firstInstallVersion = Store.GetString(versionKey);
            return;
        }
        firstInstallVersion = Application.Version;
        Store.SetString(versionKey, firstInstallVersion);
        Store.Save();
    }

    private bool TryReadFirstInstallDate(string key)
    {
        var text = Store.GetString(key);
        try
        {
            firstInstallDateTime = longDateTimeFormatter.Deserialize(text);
            return true;
        }
        catch (FormatException)
        {
            Log.Error($"The stored first-install date \"{text}\" is not a date; using now instead");
            return false;
        }
    }

    /// <summary>
    /// Whole elapsed 24-hour periods, not calendar days: 47 hours after the install gives 1. The
    /// stored date parses with an unspecified kind, but subtraction ignores the kind, so UTC is
    /// compared with UTC.
    /// </summary>
    private int CalculateDaysRetained() => (Clock.UtcNow - firstInstallDateTime).Days;

    private static string GetPrefsKey(string key) => key + "_key";
}
