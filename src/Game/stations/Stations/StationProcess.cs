using System.Runtime.CompilerServices;
using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>What serving means at a station: the exchangeable strategy on the station's own object.</summary>
public abstract class StationProcess : Component
{
    /// <summary>The pause after every product handed over.</summary>
    public const float ProductStepTime = 0.06f;

    /// <summary>Once, after the station was restored from its saved record.</summary>
    public abstract void OnLoaded(Station station);

    /// <summary>Serves one guest request; ends normally once the request's token is cancelled.</summary>
    public abstract Task Process(Station station, Station.ProcessQueue processQueue);

    /// <summary>Serves the player standing in the work area until done or cancelled.</summary>
    public abstract Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken);

    /// <summary>Serves one worker or truck request; ends normally once the request's token is cancelled.</summary>
    public abstract Task ProcessWorker(Station station, Station.ProcessQueue processQueue);

    /// <summary>The station's own call for a guest request; strategies that serve without garbage override it.</summary>
    protected internal virtual ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue) =>
        Process(station, processQueue) is { } task ? new(task) : default;

    /// <summary>The station's own call for a worker or truck request.</summary>
    protected internal virtual ValueTask ServeWorker(Station station, Station.ProcessQueue processQueue) =>
        ProcessWorker(station, processQueue) is { } task ? new(task) : default;

    /// <summary>
    /// Whether the station winds the player's service up the moment it ends, rather than later in the frame: so the
    /// counter and the bin always have, and a change of it would move when the player may be served again there.
    /// </summary>
    protected internal virtual bool EndsPlayerServiceAtOnce => false;

    /// <summary>The station's own call for the player's service.</summary>
    protected internal virtual ValueTask ServePlayer(Station station, Player player, Station.ProcessType processType, CancellationToken cancellationToken) =>
        ProcessPlayer(station, player, processType, cancellationToken) is { } task ? new(task) : default;

    /// <summary>A worker or truck takes from the shelf what its order still lacks, line by line; a line the shelf runs out of is left short.</summary>
    protected Task ProcessWorkerCollect(Station station, Station.ProcessQueue processQueue) => WorkerCollectStep(station, processQueue).AsTask();

    /// <summary>A worker or truck puts onto the shelf what the level stocks; other kinds stay with it.</summary>
    protected Task ProcessWorkerDeposit(Station station, Station.ProcessQueue processQueue) => WorkerDepositStep(station, processQueue).AsTask();

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    protected async ValueTask WorkerCollectStep(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (!station.Shelf.IsAlive() || station.Shelf!.IsEmpty || !agent.IsAlive() || agent!.Order is not { } order) return;
        var token = TokenOf(processQueue);
        var lines = order.ProductsOrder;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var needed = line.Count - CarriedCount(agent, line.Product);
            for (var n = 0; n < needed; n++)
            {
                var product = station.Shelf.IsAlive() ? station.Shelf!.RemoveProduct(line.Product) : null;
                if (product is null) break;
                agent.TransferProduct(product, 0f);
                await StationWait.Seconds(ProductStepTime);
                if (token.IsCancellationRequested || !agent.IsAlive()) return;
            }
        }
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    protected async ValueTask WorkerDepositStep(Station station, Station.ProcessQueue processQueue)
    {
        processQueue.timeStarted = ControllerGame.GameTime;
        var token = TokenOf(processQueue);
        var agent = processQueue.Agent;
        while (true)
        {
            if (!station.Shelf.IsAlive() || !agent.IsAlive() || agent!.Carry is not { } carry) return;
            var allDeposited = true;
            while (station.Shelf!.IsFull)
            {
                await StationWait.Seconds(ProductStepTime);
                if (token.IsCancellationRequested || !HasPatience(processQueue) || !station.Shelf.IsAlive()) return;
            }
            var stocks = station.CurrentLevel?.Stocks;
            for (var s = 0; stocks is not null && s < stocks.Count; s++)
            {
                var kind = stocks[s]?.Product;
                while (station.Shelf.IsAlive() && carry.IsAlive() && !station.Shelf!.IsFullOf(kind) && carry.RemoveProduct(kind) is { } product)
                {
                    station.Shelf.TransferProduct(product, 0f);
                    await StationWait.Seconds(ProductStepTime);
                    if (token.IsCancellationRequested) return;
                }
                if (!station.Shelf.IsAlive() || !carry.IsAlive()) return;
                if (carry.GetProductCount(kind) > 0) allDeposited = false;
            }
            if (allDeposited) return;
            if (station.Shelf.IsFull) continue;
            await StationWait.Seconds(ProductStepTime);
            if (token.IsCancellationRequested || !HasPatience(processQueue)) return;
        }
    }

    // Workers are made without a spawn rule and trucks carry none, so they give up after one wait.
    private bool HasPatience(Station.ProcessQueue processQueue)
    {
        var rule = processQueue.Agent.IsAlive() ? processQueue.Agent!.SpawnItem : null;
        if (rule is null) return false;
        if (rule.PatienceInQueue <= 0f) return true;
        return ControllerGame.GameTime <= processQueue.timeStarted + rule.PatienceInQueue;
    }

    /// <summary>The request's token; none for a request that cannot be cancelled.</summary>
    protected static CancellationToken TokenOf(Station.ProcessQueue processQueue) =>
        processQueue.CancellationTokenSource?.Token ?? CancellationToken.None;

    protected static int CarriedCount(Agent agent, ProductDef? kind) => agent.Carry.IsAlive() ? agent.Carry!.GetProductCount(kind) : 0;
}
