namespace Vantrel.Idle;

/// <summary>Adds fields to an analytics event.</summary>
public interface IAnalyticsWriter
{
    void Write(AnalyticsEvent evt);
}
