namespace Vantrel.Idle;

/// <summary>Adds the running world's id.</summary>
public class WorldAnalyticsProvider : IAnalyticsWriter
{
    public const string WORLD_ID = "WorldId";

    public void Write(AnalyticsEvent evt) => evt.Add(WORLD_ID, ControllerGame.WorldId);
}
