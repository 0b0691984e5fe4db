namespace Vantrel.Idle;

public static class StationAnalyticsEvent
{
    public const string EVENT_NAME_UPGRADE = "StationUpgrade";
    public const string STATION_ID = "StationId";
    public const string LEVEL = "Level";

    /// <summary>A station's level-up: its id and its new level number.</summary>
    public static AnalyticsEvent StationLevel(Station station) =>
        AnalyticsEvent.Create(EVENT_NAME_UPGRADE)
            .Add(STATION_ID, station.Id)
            .Add(LEVEL, station.Level);
}
