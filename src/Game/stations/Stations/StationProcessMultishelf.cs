using System.Runtime.CompilerServices;
using System.Threading;
using Engine;
using Vantrel.Utils;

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

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) =>
        ServePlayer(station, player, ProcessType, cancellationToken).AsTask();

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => ServeWorker(station, processQueue).AsTask();

    protected internal override ValueTask ServePlayer(Station station, Player player, Station.ProcessType processType, CancellationToken cancellationToken)
    {
        if (processType != Station.ProcessType.DEPOSIT || !player.Carry.IsAlive()) return default;
        var subs = GetStationsForProducts(player.Carry!.Products);
        if (subs.Count == 0)
        {
            ListPool<Station>.Release(subs);
            return default;
        }
        var steps = ListPool<ValueTask>.Get();
        for (var i = 0; i < subs.Count; i++) steps.Add(StartSafely(subs[i], player, processType, cancellationToken, null));
        ListPool<Station>.Release(subs);
        return AwaitAll(steps);
    }

    protected internal override ValueTask ServeWorker(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (!agent.IsAlive()) return default;
        if (processQueue.ProcessType == Station.ProcessType.COLLECT)
        {
            var lines = agent!.Order?.ProductsOrder;
            if (lines is null || lines.Count == 0) return default;
            var sub = GetStation(lines[0].Product);
            if (sub is null) return default;
            return StartSafely(sub, null, default, default, processQueue);
        }
        if (processQueue.ProcessType != Station.ProcessType.DEPOSIT || !agent!.Carry.IsAlive()) return default;
        var subs = GetStationsForProducts(agent.Carry!.Products);
        if (subs.Count == 0)
        {
            ListPool<Station>.Release(subs);
            return default;
        }
        var steps = ListPool<ValueTask>.Get();
        for (var i = 0; i < subs.Count; i++) steps.Add(StartSafely(subs[i], null, default, default, processQueue));
        ListPool<Station>.Release(subs);
        return AwaitAll(steps);
    }

    // Every share runs to its end; the first failure is the whole service's once all have ended.
    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private static async ValueTask AwaitAll(List<ValueTask> steps)
    {
        Exception? failure = null;
        try
        {
            for (var i = 0; i < steps.Count; i++)
            {
                try
                {
                    await steps[i];
                }
                catch (Exception e)
                {
                    failure ??= e;
                }
            }
        }
        finally
        {
            ListPool<ValueTask>.Release(steps);
        }
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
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
        var subs = ListPool<Station>.Get();
        for (var i = products.Count - 1; i >= 0; i--)
        {
            var kind = products[i].IsAlive() ? products[i].Definition : null;
            var sub = GetStation(kind);
            if (sub is not null && !subs.Contains(sub)) subs.Add(sub);
        }
        return subs;
    }

    // A sub-station without a strategy serves nothing, and one whose strategy fails at once fails only its own share.
    private static ValueTask StartSafely(Station sub, Player? player, Station.ProcessType processType, CancellationToken token, Station.ProcessQueue? request)
    {
        if (!sub.Process.IsAlive()) return default;
        try
        {
            return request is null ? sub.Process!.ServePlayer(sub, player!, processType, token) : sub.Process!.ServeWorker(sub, request);
        }
        catch (Exception e)
        {
            return ValueTask.FromException(e);
        }
    }
}
