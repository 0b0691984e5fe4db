using Engine;

namespace Vantrel.Idle;

/// <summary>How a walker asks a station for service: the station's own work is counted as the station's by the allocation meter.</summary>
internal static class StationRequest
{
    public static void Queue(Station station, Agent agent, Action<Agent> callback, Station.ProcessType type)
    {
        var meter = Engine.Runtime.Runtime.Current.AllocationMeter;
        meter?.Enter("station request", station.GetType());
        try
        {
            station.AddToProcessQueue(agent, callback, type);
        }
        finally
        {
            meter?.Exit();
        }
    }
}
