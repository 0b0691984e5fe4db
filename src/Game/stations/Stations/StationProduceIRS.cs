namespace Vantrel.Idle;

/// <summary>A producer that makes nothing: every cycle ends at once, so the station only keeps its pace.</summary>
public class StationProduceIRS : StationProduce
{
    private static readonly Task<bool> Done = Task.FromResult(true);

    public override void OnLoaded(Station station)
    {
    }

    public override Task<bool> Process(Station station, float estimatedTime) => Done;

    public override void ProcessEnd(Station station)
    {
    }
}
