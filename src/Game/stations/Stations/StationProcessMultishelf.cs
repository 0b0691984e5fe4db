using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>A station made of sub-stations side by side, each stocking its own kinds of product.</summary>
public class StationProcessMultishelf : StationProcess
{
    [Field] private List<Station> _stations = new();

    public override void OnLoaded(Station station)
    {
    }

    // The sub-stations' own strategies serve here; until they are wired in, the outer station serves nothing.
    public override Task Process(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

    /// <summary>The first sub-station whose current level stocks exactly that kind; none when none does.</summary>
    public Station? GetStation(ProductDef? productDef)
    {
        for (var i = 0; i < _stations.Count; i++)
        {
            var stocks = _stations[i].IsAlive() ? _stations[i].CurrentLevel?.Stocks : null;
            if (stocks is null) continue;
            for (var j = 0; j < stocks.Count; j++)
                if (ReferenceEquals(stocks[j]?.Product, productDef)) return _stations[i];
        }
        return null;
    }
}
