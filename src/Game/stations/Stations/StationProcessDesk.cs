/*
 * Turns guest visits into products on the station's shelf and keeps the queue's blocked flag in
 * step with the shelf being full. ServeRequest hands a living guest to Serve, which waits for
 * room, runs the processing time, lets Drop create products and then charges the guest.
 * ServePlayer and ServeWorker act only on COLLECT and empty the shelf again, which lets a waiting
 * Serve go on. A change to the shelf must be followed by RefreshBlocked, as the flag is stored,
 * not computed.
 */
using System.Runtime.CompilerServices;
using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// A desk: a guest is served for the level's processing time and leaves products of the desk's kinds for the player
/// or a worker to carry away; a full desk blocks its line until its products are taken.
/// </summary>
public class StationProcessDesk : StationProcess
{
    /// <summary>How many products a served guest leaves on the desk (fewer when it fills up).</summary>
    public int dropCount = 1;

    /// <summary>
    /// Sets the flag from the shelf's present fill and tells the model even when nothing changed,
    /// so that both start from the same value; RefreshBlocked later reports differences only.
    /// </summary>
    public override void OnLoaded(Station station)
    {
        if (!station.Queue.IsAlive() || !station.Shelf.IsAlive()) return;
        station.Queue!.QueueBlocked = station.Shelf!.IsFull;
        if (station.Model.IsAlive()) station.Model!.OnQueueBlockedChange.Invoke(station.Queue.QueueBlocked);
    }

    public override Task Process(Station station, Station.ProcessQueue processQueue) => ServeRequest(station, processQueue).AsTask();

    protected internal override ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (!agent.IsAlive()) return default;
        return Serve(station, agent!, TokenOf(processQueue));
    }

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) =>
        ServePlayer(station, player, ProcessType, cancellationToken).AsTask();

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => ServeWorker(station, processQueue).AsTask();

    protected internal override ValueTask ServePlayer(Station station, Player player, Station.ProcessType processType, CancellationToken cancellationToken) =>
        processType == Station.ProcessType.COLLECT ? PlayerCollect(station, player, cancellationToken) : default;

    protected internal override ValueTask ServeWorker(Station station, Station.ProcessQueue processQueue) =>
        processQueue.ProcessType == Station.ProcessType.COLLECT ? WorkerCollect(station, processQueue) : default;

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask WorkerCollect(Station station, Station.ProcessQueue processQueue)
    {
        await WorkerCollectStep(station, processQueue);
        // The flag is refreshed once, after the worker's whole pickup, unlike the player's path,
        // which does so after each product.
        RefreshBlocked(station);
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask Serve(Station station, Agent agent, CancellationToken token)
    {
        // one reusable wait for every step of this service
        var wait = RequestFrameWait.Rent(station);
        try
        {
            var cancelled = false;
            // A full shelf is polled once per ProductStepTime. Cancellation here skips the
            // processing and the drop, yet a living guest is still charged and moved on below.
            while (station.Shelf.IsAlive() && station.Shelf!.IsFull)
            {
                await wait.Seconds(ProductStepTime);
                if (!token.IsCancellationRequested) continue;
                cancelled = true;
                break;
            }
            if (!cancelled)
            {
                if (station.Model.IsAlive()) station.Model!.OnProcessGuestStart.Invoke();
                await wait.Seconds(station.CurrentLevel?.GuestProcessingTime ?? 0f);
                if (station.Model.IsAlive()) station.Model!.OnProcessGuestEnd.Invoke();
                // When cancelled during the processing time, the service leaves no products,
                // though a living model has had both events.
                if (!token.IsCancellationRequested) Drop(station);
            }
            if (!agent.IsAlive()) return;
            var carried = agent.Carry.IsAlive() ? agent.Carry!.TotalProductCount : 0;
            // Charges for what the guest carries, not for what it left on the desk: 10 per item
            // and 2 carried make 20, and empty hands make 0.
            station.AddMoney((station.CurrentLevel?.MoneyPerItem ?? 0) * carried, agent.Transform);
            // PAY is the activity that the checkout's ServeRequest requires; other guests are done
            // here.
            if (agent.AgentAI is { } ai) ai.Activity = agent.SpawnItem is { PayForOrder: true } ? AgentAI.AIActivity.PAY : AgentAI.AIActivity.COMPLETE;
        }
        finally
        {
            wait.Return();
        }
    }

    private void Drop(Station station)
    {
        // Drawn once per guest, so the whole drop is of one kind.
        var kind = station.CurrentLevel?.GetRandomStockProduct();
        var shelf = station.Shelf;
        if (kind is null || !shelf.IsAlive()) return;
        // Room is tested before each product: with dropCount 3 and space for 2, two are made. A
        // null from the pool uses up its turn without adding anything.
        for (var i = 0; i < dropCount && !shelf!.IsFullOf(kind); i++)
        {
            if (kind.Template is null)
            {
                Log.Warning(string.Format("Station ({0}[{1}]): Product {2} has no template", station.Id, station.Level, kind), station);
                break;
            }
            if (ProductPool.Make(kind, shelf.Transform) is { } product) shelf.AddProduct(product);
        }
        RefreshBlocked(station);
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private static async ValueTask PlayerCollect(Station station, Player player, CancellationToken token)
    {
        // one reusable wait for every step of this service
        var wait = RequestFrameWait.Rent(station);
        try
        {
            while (true)
            {
                while (!station.Shelf.IsAlive() || station.Shelf!.IsEmpty)
                {
                    await wait.NextFrame();
                    if (token.IsCancellationRequested) return;
                }
                if (!player.IsAlive() || player.Definition is not { } definition) return;
                // A capacity of 5 with 2 carried leaves room for 3; a player already full gets 0,
                // skips the loop and returns at the check after it.
                var room = definition.CarryCapacity - StationProcessShelf.PlayerCarried(player);
                var any = ControllerGame.Level?.ProductCollection?.ProductAny;
                for (var i = 0; i < room; i++)
                {
                    var product = station.Shelf.IsAlive() ? station.Shelf!.RemoveProduct(any) : null;
                    if (product is null) break;
                    player.TransferProduct(product);
                    // Done before the pause, so that taking the first product from a full desk
                    // frees the line at once.
                    RefreshBlocked(station);
                    await wait.Seconds(ProductStepTime);
                    if (token.IsCancellationRequested || !player.IsAlive()) return;
                }
                if (StationProcessShelf.PlayerCarried(player) >= definition.CarryCapacity) return;
                await wait.Seconds(ProductStepTime);
                if (token.IsCancellationRequested) return;
            }
        }
        finally
        {
            wait.Return();
        }
    }

    /// <summary>The line is blocked exactly while the desk is full; the model hears of every change.</summary>
    private static void RefreshBlocked(Station station)
    {
        if (!station.Queue.IsAlive() || !station.Shelf.IsAlive()) return;
        // Read before the flag is overwritten, because the event goes out only on a difference.
        var before = station.Queue!.QueueBlocked;
        var full = station.Shelf!.IsFull;
        station.Queue.QueueBlocked = full;
        if (full != before && station.Model.IsAlive()) station.Model!.OnQueueBlockedChange.Invoke(full);
    }
}
