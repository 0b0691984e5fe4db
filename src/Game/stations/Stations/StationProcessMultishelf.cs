using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// A station made of sub-stations side by side, each stocking its own kinds of product: every deposit or collection is
/// handed on to the sub-station that stocks the kind in question and served by that sub-station's own strategy.
/// </summary>
public class StationProcessMultishelf : StationProcess
{
    [Field] private List<Station> _stations = new();

    /// <summary>The sub-stations, in the order lookups try them.</summary>
    public List<Station> Stations => _stations;

    public override void OnLoaded(Station station)
    {
    }

    // Guests are served by the sub-stations themselves, never by the outer station.
    public override Task Process(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken)
    {
        if (ProcessType != Station.ProcessType.DEPOSIT || !player.Carry.IsAlive()) return Task.CompletedTask;
        var subs = GetStationsForProducts(player.Carry!.Products);
        if (subs.Count == 0) return Task.CompletedTask;
        var tasks = new Task[subs.Count];
        for (var i = 0; i < subs.Count; i++)
            tasks[i] = StartSafely(subs[i], s => s.Process!.ProcessPlayer(s, player, ProcessType, cancellationToken));
        return Task.WhenAll(tasks);
    }

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (!agent.IsAlive()) return Task.CompletedTask;
        if (processQueue.ProcessType == Station.ProcessType.COLLECT)
        {
            var lines = agent!.Order?.ProductsOrder;
            if (lines is null || lines.Count == 0) return Task.CompletedTask;
            var sub = GetStation(lines[0].Product);
            if (sub is null) return Task.CompletedTask;
            return StartSafely(sub, s => s.Process!.ProcessWorker(s, processQueue));
        }
        if (processQueue.ProcessType != Station.ProcessType.DEPOSIT || !agent!.Carry.IsAlive()) return Task.CompletedTask;
        var subs = GetStationsForProducts(agent.Carry!.Products);
        if (subs.Count == 0) return Task.CompletedTask;
        var tasks = new Task[subs.Count];
        for (var i = 0; i < subs.Count; i++) tasks[i] = StartSafely(subs[i], s => s.Process!.ProcessWorker(s, processQueue));
        return Task.WhenAll(tasks);
    }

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

    // From the top of the stack down: the sub-station of every stocked kind, each once, at its first occurrence.
    private List<Station> GetStationsForProducts(List<Product> products)
    {
        var subs = new List<Station>();
        for (var i = products.Count - 1; i >= 0; i--)
        {
            var kind = products[i].IsAlive() ? products[i].Definition : null;
            var sub = GetStation(kind);
            if (sub is not null && !subs.Contains(sub)) subs.Add(sub);
        }
        return subs;
    }

    // A sub-station without a strategy serves nothing, and one whose strategy fails at once fails only its own share.
    private static Task StartSafely(Station sub, Func<Station, Task> start)
    {
        if (!sub.Process.IsAlive()) return Task.CompletedTask;
        try
        {
            return start(sub) ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}
