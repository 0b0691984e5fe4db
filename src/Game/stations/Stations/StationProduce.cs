using Engine;

namespace Vantrel.Idle;

/// <summary>What a station makes on its timer: the producer strategy on the station's own object.</summary>
public abstract class StationProduce : Component
{
    public abstract void OnLoaded(Station station);

    /// <summary>Starts one unit; the result says whether it could start.</summary>
    public abstract Task<bool> Process(Station station, float estimatedTime);

    /// <summary>The station's own call to start a unit; producers that work without garbage override it.</summary>
    protected internal virtual ValueTask<bool> ProduceUnit(Station station, float estimatedTime) => new(Process(station, estimatedTime));

    /// <summary>Finishes the unit once its production time has passed.</summary>
    public abstract void ProcessEnd(Station station);
}
