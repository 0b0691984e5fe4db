/*
 * Moves products between the station's shelf and guests, players and workers, one per timed step.
 * ServeRequest, ServePlayer and ServeWorker pick the routine by process type and complete at once
 * for types they don't handle; worker moves come from inherited step methods. The three loops here
 * make passes over the shelf, pause and look again, testing the token after each wait, so a
 * product in motion is handed over before a cancelled service stops. Shelf, agent and player are
 * checked again after waits, since they may be gone by then. HasPatience also serves the checkout,
 * and PlayerCarried the desk.
 */
using System.Runtime.CompilerServices;
using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// An ordinary shelf: guests take what their order asks for and pay per product taken, the player picks up to the
/// stack's capacity or stocks it, workers and trucks collect for their orders or deposit their loads.
/// </summary>
public class StationProcessShelf : StationProcess
{
    /// <summary>The pause before a take-all line looks at the shelf again.</summary>
    public const float TakeAllRepeatTime = 0.2f;

    public override void OnLoaded(Station station)
    {
    }

    public override Task Process(Station station, Station.ProcessQueue processQueue) => ServeRequest(station, processQueue).AsTask();

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) =>
        ServePlayer(station, player, ProcessType, cancellationToken).AsTask();

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => ServeWorker(station, processQueue).AsTask();

    protected internal override ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (processQueue.ProcessType != Station.ProcessType.COLLECT || !agent.IsAlive() || agent!.Order is null) return default;
        return ServeGuest(station, agent, TokenOf(processQueue));
    }

    protected internal override ValueTask ServePlayer(Station station, Player player, Station.ProcessType processType, CancellationToken cancellationToken) =>
        processType switch
        {
            Station.ProcessType.COLLECT => PlayerCollect(station, player, cancellationToken),
            Station.ProcessType.DEPOSIT => PlayerDeposit(station, player, cancellationToken),
            _ => default,
        };

    protected internal override ValueTask ServeWorker(Station station, Station.ProcessQueue processQueue) =>
        processQueue.ProcessType switch
        {
            Station.ProcessType.COLLECT => WorkerCollectStep(station, processQueue),
            Station.ProcessType.DEPOSIT => DepositAndClearOrder(station, processQueue),
            _ => default,
        };

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask DepositAndClearOrder(Station station, Station.ProcessQueue processQueue)
    {
        await WorkerDepositStep(station, processQueue);
        // Reached only when the deposit step ended without an exception; the order is then cleared
        // without a look at what the worker still carries.
        if (processQueue.Agent.IsAlive()) processQueue.Agent!.Order = null;
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private static async ValueTask ServeGuest(Station station, Agent agent, CancellationToken token)
    {
        // one reusable wait for every step of this service
        var wait = RequestFrameWait.Rent(station);
        try
        {
            var collected = 0;
            // Set when the shelf runs out of a kind for which the station reports a stock count;
            // it decides whether the guest waits for another pass.
            var unfulfilled = false;
            while (true)
            {
                var repeat = false;
                var cancelled = false;
                var order = agent.IsAlive() ? agent.Order : null;
                var lines = order?.ProductsOrder;
                for (var l = 0; lines is not null && l < lines.Count && !cancelled; l++)
                {
                    var line = lines[l];
                    var shelf = station.Shelf;
                    if (!shelf.IsAlive()) break;
                    // Subtracts what is already in hand, so a later pass asks just for the rest: 3
                    // ordered and 1 carried leave 2. Zero or less skips the line.
                    var needed = line.Count - CarriedCount(agent, line.Product);
                    if (line.All)
                    {
                        // A take-all line ignores Count and asks for what the shelf holds now.
                        // Finding any requests another pass, so such a line is finished when a
                        // pass sees none left.
                        needed = shelf!.GetProductCount(line.Product);
                        if (needed > 0) repeat = true;
                    }
                    for (var n = 0; n < needed; n++)
                    {
                        var product = station.Shelf.IsAlive() ? station.Shelf!.RemoveProduct(line.Product) : null;
                        if (product is null)
                        {
                            // A kind with a stock count of 0 at this station doesn't hold the
                            // guest here, so an order may also name kinds this station can't
                            // supply.
                            if (station.GetStockCount(line.Product) != 0) unfulfilled = true;
                            break;
                        }
                        agent.TransferProduct(product, 0f);
                        collected++;
                        await wait.Seconds(ProductStepTime);
                        if (token.IsCancellationRequested || !agent.IsAlive())
                        {
                            cancelled = true;
                            break;
                        }
                    }
                }
                // A guest whose service is cancelled leaves by break, not return, and so still
                // pays below for what it collected.
                if (cancelled || !agent.IsAlive()) break;
                if (repeat)
                {
                    await wait.Seconds(TakeAllRepeatTime);
                    if (token.IsCancellationRequested) break;
                    continue;
                }
                if (!unfulfilled) break;
                if (!HasPatience(agent))
                {
                    // An impatient guest leaves with what it took and pays nothing for it.
                    if (agent.AgentAI is { } ai) ai.Activity = AgentAI.AIActivity.EXIT;
                    return;
                }
                await wait.Seconds(ProductStepTime);
                if (token.IsCancellationRequested) break;
                // Cleared so the next pass judges the shelf afresh; left set, it would keep a
                // satisfied guest waiting until its patience ran out.
                unfulfilled = false;
            }
            // Counts only what this service handed over, not products brought along: 3 taken at 4
            // each make 12.
            if (collected > 0 && agent.IsAlive()) station.AddMoney(collected * (station.CurrentLevel?.MoneyPerItem ?? 0), agent.Transform);
        }
        finally
        {
            wait.Return();
        }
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
                var capacity = definition.CarryCapacity;
                var room = capacity - PlayerCarried(player);
                var pickedUp = 0;
                for (var i = 0; i < room; i++)
                {
                    var shelf = station.Shelf;
                    if (!shelf.IsAlive()) break;
                    if (player.DoNotPickupProductIfDestinationUnavailable)
                    {
                        // The top product is looked at without removing it, so a refusal by the
                        // station manager ends the service with that product still on the shelf.
                        // The partial message needs at least one pickup in the current pass, as i
                        // restarts with each pass.
                        var top = shelf!.GetTopProduct(null);
                        if (top is null) break;
                        var stations = ControllerGame.StationManager;
                        if (stations is not null && !stations.ShouldPlayerPickupProduct(top.Definition, PlayerCarriedOf(player, top.Definition)))
                        {
                            ControllerGame.Messages?.AddMessage(i > 0 ? player.UnavailablePartialMessage : player.UnavailableMessage);
                            return;
                        }
                    }
                    var product = shelf!.RemoveProduct(ControllerGame.Level?.ProductCollection?.ProductAny);
                    if (product is null) break;
                    player.TransferProduct(product);
                    pickedUp++;
                    // pickedUp is raised first, so the first pickup of a pass waits
                    // GetPickupTime(1) and the second GetPickupTime(2); the count starts over with
                    // the next pass.
                    await wait.Seconds(definition.GetPickupTime(pickedUp));
                    if (token.IsCancellationRequested || !player.IsAlive()) return;
                }
                // A player with room left stays in the loop, so products that reach the shelf
                // later are picked up too.
                if (PlayerCarried(player) >= capacity) return;
                await wait.Seconds(ProductStepTime);
                if (token.IsCancellationRequested) return;
            }
        }
        finally
        {
            wait.Return();
        }
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private static async ValueTask PlayerDeposit(Station station, Player player, CancellationToken token)
    {
        // one reusable wait for every step of this service
        var wait = RequestFrameWait.Rent(station);
        try
        {
            while (true)
            {
                while (!station.Shelf.IsAlive() || station.Shelf!.IsFull)
                {
                    await wait.NextFrame();
                    if (token.IsCancellationRequested) return;
                }
                var stocks = station.CurrentLevel?.Stocks;
                for (var s = 0; stocks is not null && s < stocks.Count; s++)
                {
                    var kind = stocks[s]?.Product;
                    // The order of these tests matters: RemoveProduct takes the product out of the
                    // player's hands, so it must come last, once the shelf is known to exist and
                    // to have room. Tested earlier, a product could be taken with nowhere to go.
                    while (station.Shelf.IsAlive() && player.IsAlive() && !station.Shelf!.IsFullOf(kind) && player.RemoveProduct(kind) is { } product)
                    {
                        station.Shelf.TransferProduct(product, 0f);
                        await wait.Seconds(ProductStepTime);
                        if (token.IsCancellationRequested) return;
                    }
                }
                // The count takes in the whole load, so a player left with kinds this station
                // doesn't stock stays in the loop until cancelled.
                if (!player.IsAlive() || PlayerCarried(player) == 0) return;
                await wait.Seconds(ProductStepTime);
                if (token.IsCancellationRequested) return;
            }
        }
        finally
        {
            wait.Return();
        }
    }

    internal static bool HasPatience(Agent agent)
    {
        var rule = agent.SpawnItem;
        // No rule, or a limit of 0 or less, means endless patience.
        if (rule is null || rule.PatienceInQueue <= 0f) return true;
        var state = agent.AgentAI?.CurrentAIState;
        // Measures the time in the current state, not the whole visit. Reaching the limit already
        // counts as too long: with a limit of 5, 4.9 seconds passes and 5.0 does not.
        return state is null || state.TimeInState.TotalSeconds < rule.PatienceInQueue;
    }

    /// <summary>
    /// Without a living carry the answer is 0, which gives the collecting loops the full capacity
    /// as room and ends a deposit.
    /// </summary>
    internal static int PlayerCarried(Player player) => player.Carry.IsAlive() ? player.Carry!.TotalProductCount : 0;

    private static int PlayerCarriedOf(Player player, ProductDef? kind) => player.Carry.IsAlive() ? player.Carry!.GetProductCount(kind) : 0;
}
