/*
 * Builds the event for a bought upgrade. The three shortcuts fix the upgraded track and go through
 * BaseEvent, which derives the target kind from the definition's runtime type and returns the
 * event unsent.
 */
namespace Vantrel.Idle;

public static class UpgradeAnalyticsEvent
{
    public const string EVENT_NAME = "Upgrade";
    public const string UPGRADE_TARGET = "UpgradeTarget";
    public const string UPGRADE_ID = "UpgradeId";
    public const string LEVEL = "Level";
    public const string UPGRADE_TYPE = "UpgradeType";

    public const string TARGET_AGENT = "Agent";
    public const string TARGET_STATION = "Station";
    public const string TARGET_UNKNOWN = "Unknown";

    public const string TYPE_SPEED = "Speed";
    public const string TYPE_CAPACITY = "Capacity";
    public const string TYPE_PRODUCTION_TIME = "ProductionTime";

    /// <summary>
    /// For an AgentDefinition at level 3 the fields are UpgradeTarget "Agent", UpgradeId its name,
    /// Level "3" and UpgradeType "Speed".
    /// </summary>
    public static AnalyticsEvent UpgradeSpeed(UpgradableDef? def, int level) => BaseEvent(def, level, TYPE_SPEED);

    public static AnalyticsEvent UpgradeCapacity(UpgradableDef? def, int level) => BaseEvent(def, level, TYPE_CAPACITY);

    public static AnalyticsEvent UpgradeProductionTime(UpgradableDef? def, int level) => BaseEvent(def, level, TYPE_PRODUCTION_TIME);

    /// <summary>The bought asset's kind ("Agent", "Station" or "Unknown"), its name and the track's new level.</summary>
    public static AnalyticsEvent BaseEvent(UpgradableDef? def, int level, string upgradeType) =>
        AnalyticsEvent.Create(EVENT_NAME)
            .Add(UPGRADE_TARGET, Target(def))
            .Add(UPGRADE_ID, def?.Name)
            .Add(LEVEL, level)
            .Add(UPGRADE_TYPE, upgradeType);

    /// <summary>
    /// A null def fails both type patterns and reports "Unknown", with an empty id from BaseEvent.
    /// A new definition kind also reports "Unknown" until it gets an arm here.
    /// </summary>
    private static string Target(UpgradableDef? def) => def switch
    {
        AgentDefinition => TARGET_AGENT,
        StationUpgradeDef => TARGET_STATION,
        _ => TARGET_UNKNOWN,
    };
}
