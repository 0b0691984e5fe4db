using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>What serving means at a station: the exchangeable strategy on the station's own object.</summary>
public abstract class StationProcess : Component
{
    /// <summary>Once, after the station was restored from its saved record.</summary>
    public abstract void OnLoaded(Station station);

    /// <summary>Serves one guest request; ends normally once the request's token is cancelled.</summary>
    public abstract Task Process(Station station, Station.ProcessQueue processQueue);

    /// <summary>Serves the player standing in the work area until done or cancelled.</summary>
    public abstract Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken);

    /// <summary>Serves one worker or truck request; ends normally once the request's token is cancelled.</summary>
    public abstract Task ProcessWorker(Station station, Station.ProcessQueue processQueue);
}
