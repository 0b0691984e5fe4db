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

    public static AnalyticsEvent UpgradeSpeed(string? target, string? upgradeId, int level) =>
        BaseEvent(target, upgradeId, level, TYPE_SPEED);

    public static AnalyticsEvent UpgradeCapacity(string? target, string? upgradeId, int level) =>
        BaseEvent(target, upgradeId, level, TYPE_CAPACITY);

    public static AnalyticsEvent UpgradeProductionTime(string? target, string? upgradeId, int level) =>
        BaseEvent(target, upgradeId, level, TYPE_PRODUCTION_TIME);

    /// <summary>The bought asset's kind ("Agent", "Station" or "Unknown"), its name and the track's new level.</summary>
    public static AnalyticsEvent BaseEvent(string? target, string? upgradeId, int level, string upgradeType) =>
        AnalyticsEvent.Create(EVENT_NAME)
            .Add(UPGRADE_TARGET, string.IsNullOrEmpty(target) ? TARGET_UNKNOWN : target)
            .Add(UPGRADE_ID, upgradeId)
            .Add(LEVEL, level)
            .Add(UPGRADE_TYPE, upgradeType);
}
