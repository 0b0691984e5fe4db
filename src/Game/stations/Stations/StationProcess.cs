using Engine;

namespace Vantrel.Idle;

/// <summary>What serving means at a station: the exchangeable strategy on the station's own object.</summary>
public abstract class StationProcess : Component
{
    /// <summary>Once, after the station was restored from its saved record.</summary>
    public abstract void OnLoaded(Station station);
}
