using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A candidate of the registry's weighted choices.</summary>
public struct StationEntity : IWeighted
{
    public Station Station;

    public int Weight { get; set; }

    public StationEntity(Station station, int weight)
    {
        Station = station;
        Weight = weight;
    }
}
