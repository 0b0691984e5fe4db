/*
 * Turns reports from the game into named events for the analytics client. Each report fills a
 * dictionary of text values and passes it to SendEvent, level reports by way of SendLevelEvent,
 * which adds the level count. SendEvent needs a live wrapper, adds the common fields from the
 * store and the wrapper's times, and hands the result to the client. User value, ads watched and
 * level count are only read here, so a caller that wants them up to date changes them before
 * reporting.
 */
using System.Globalization;
using Engine;

public partial class AnalyticsWrapper
{
    public static void OnLevelStarted(int level, string levelName)
    {
        if (RequireInstance() is not { } wrapper) return;
        // Starting again without finishing restarts the clock, so Duration runs from the latest
        // start. The time is held in memory only.
        wrapper.levelStartTime = new TimeSave(Clock.UtcNow);
        SendLevelEvent(new Dictionary<string, string>
        {
            ["LevelName"] = levelName,
            ["Status"] = "started",
            ["LevelID"] = Whole(level),
        });
    }

    public static void OnLevelFinished(int level, bool win, string levelName)
    {
        if (RequireInstance() is not { } wrapper) return;
        SendLevelEvent(new Dictionary<string, string>
        {
            ["LevelName"] = levelName,
            ["Status"] = win ? "completed" : "failed",
            ["LevelId"] = Whole(level),
            ["Duration"] = Whole(wrapper.levelStartTime?.GetDurationInSeconds ?? 0),
        });
        // Cleared after sending, so a second finish without a new start reports a Duration of 0
        // rather than the time since the old start.
        wrapper.levelStartTime = null;
    }

    public static void OnTutorialStep(int stepID, string tutorialName, string status) =>
        SendEvent("Tutorial", new Dictionary<string, string>
        {
            ["StepId"] = Whole(stepID),
            ["Status"] = status,
            ["StepName"] = tutorialName,
        });

    /// <summary>
    /// A gain lacking a type or an id is dropped without a warning. The balance is sent as given
    /// and not stored; UpdateResourceBalance does the storing.
    /// </summary>
    public static void OnCurrencyGiven(string resourceID, int amount, int balance, string type, string id)
    {
        if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(id)) return;
        SendEvent("CurrencyGain", new Dictionary<string, string>
        {
            ["Currency_"] = resourceID,
            ["Amount"] = Whole(amount),
            ["GainType"] = type,
            ["GainId"] = id,
            ["Balance"] = Whole(balance),
        });
    }

    /// <summary>
    /// The amount goes out with the sign the caller gave it; only the event name and the sink
    /// fields mark it as spent.
    /// </summary>
    public static void OnCurrencyTaken(string resourceID, int amount, int balance, string type, string id)
    {
        if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(id)) return;
        SendEvent("CurrencySink", new Dictionary<string, string>
        {
            ["Currency_"] = resourceID,
            ["Amount"] = Whole(amount),
            ["SinkType"] = type,
            ["SinkId"] = id,
            ["Balance"] = Whole(balance),
        });
    }

    public static void OnAdStarted(string placement, string adType) =>
        SendEvent("AdStarted", new Dictionary<string, string> { ["AdPlacement"] = placement, ["AdType"] = adType });

    /// <summary>
    /// Does not raise the stored count of watched ads; call AddUserWatchedAds first if this event
    /// should include the ad just seen.
    /// </summary>
    public static void OnAdCompleted(string placement, string adType, string reward) =>
        SendEvent("AdCompleted", new Dictionary<string, string>
        {
            ["AdPlacement"] = placement,
            ["AdType"] = adType,
            ["AdReward"] = reward,
        });

    public static void OnIAPStarted(string sku, string context, float valueInDollars) =>
        SendEvent("IapStarted", new Dictionary<string, string>
        {
            ["Sku"] = sku,
            ["Context"] = context,
            ["Value"] = Decimal(valueInDollars),
        });

    /// <summary>
    /// Does not add the price to the stored user value. With 5 stored and a purchase of 2, the
    /// event carries a UserValue of 5, or 7 if AddUserValue ran first.
    /// </summary>
    public static void OnIAPSuccesful(string sku, string context, float valueInDollars, string transactionID) =>
        SendEvent("IapSuccesful", new Dictionary<string, string>
        {
            ["Sku"] = sku,
            ["Context"] = context,
            ["TransactionId"] = transactionID,
            ["Value"] = Decimal(valueInDollars),
        });

    public static void OnIAPFailed(string sku, string context, string failReason, float valueInDollars) =>
        SendEvent("IapFailed", new Dictionary<string, string>
        {
            ["Sku"] = sku,
            ["Context"] = context,
            ["Value"] = Decimal(valueInDollars),
            ["FailReason"] = failReason,
        });

    /// <summary>
    /// The caller's own dictionary is written to: the common fields are still in it afterwards, so
    /// it must not be null or shared with other uses.
    /// </summary>
    public static void SendCustomEvent(string eventName, Dictionary<string, string> values) => SendEvent(eventName, values);

    private static void SendLevelEvent(Dictionary<string, string> values)
    {
        values["LevelCount"] = Whole(GetIntValue(LEVEL_COUNT_KEY, 0));
        SendEvent("Level", values);
    }

    /// <summary>Adds the common fields (each replacing an event field of the same name) and sends.</summary>
    private static void SendEvent(string eventName, Dictionary<string, string> values)
    {
        if (RequireInstance() is not { } wrapper) return;
        wrapper.AddCommonFields(values);
        AnalyticsClient.Current.SendCustomEvent(eventName, values);
    }

    private void AddCommonFields(Dictionary<string, string> values)
    {
        // Only names listed in commonResources get a balance, and one never stored is sent as 0.
        // The name is joined on as it stands: gold becomes CurrencyBalancegold.
        foreach (var name in commonResources) values["CurrencyBalance" + name] = GetStringValue(ResourceKey(name), null) ?? "0";
        // Covers earlier sessions too, while SESSION_TIME below covers the current one alone.
        values[USER_PLAYTIME] = Whole(GetSessionPlayTime);
        values[USER_VALUE] = Decimal(GetFloatValue(USER_VALUE_KEY, 0f));
        values[ADS_WATCHED] = Whole(GetIntValue(ADS_WATCHED_KEY, 0));
        values[DAYS_RETAINED] = Whole(firstInstallTime.GetDurationInDays);
        values[FIRST_INSTALL_DATE] = firstInstallTime.StartTime;
        // With no stored version the field is left out rather than sent empty.
        if (GetStringValue(FIRST_INSTALL_VERSION_KEY, null) is { } version) values[FIRST_INSTALL_VERSION] = version;
        values[PLAYER_XP_LEVEL] = Whole(GetIntValue(PLAYER_XP_LEVEL_KEY, 0));
        values[ACTIVE_LEVEL] = Whole(GetIntValue(ACTIVE_LEVEL_KEY, 0));
        values[SESSION_TIME] = Whole(sessionStartTime.GetDurationInSeconds);
        values[SESSION_COUNT] = Whole(GetIntValue(SESSION_COUNT_KEY, 0));
        values[CURRENT_VERSION] = Application.Version;
        values[FINISHED] = IsGameFinished ? "true" : "false";
    }

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Decimal(float value) => value.ToString(CultureInfo.CurrentCulture);
}
