/*
 * Serves a counter through two tasks that run side by side and share no field. The guest's task
 * only polls how much the guest carries, then pays, while the player's task takes products off the
 * player's stack and gives them to guests in the queue. They meet only in the agent's Carry and in
 * the station's queue, so a guest's wait ends because HandOver, or anything else, filled its
 * hands. Workers take a separate path: the inherited deposit step runs, then the worker's order is
 * cleared. The public Task methods wrap the ValueTask ones.
 */
using System.Runtime.CompilerServices;
using System.Threading;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A counter without a shelf in between: guests wait in line while the player hands them their orders straight from
/// the player's stack; each guest pays for its whole order once it carries it. Workers and trucks deposit as at a shelf.
/// </summary>
public class StationProcessTransfer : StationProcess
{
    public const string TransferLog = "Were transfering";

    public override void OnLoaded(Station station)
    {
    }

    protected internal override bool EndsPlayerServiceAtOnce => true;

    public override Task Process(Station station, Station.ProcessQueue processQueue) => ServeRequest(station, processQueue).AsTask();

    protected internal override ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        // Anything but a live guest with an order who came to collect completes at once, before a
        // wait is rented.
        if (processQueue.ProcessType != Station.ProcessType.COLLECT || !agent.IsAlive() || agent!.Order is null) return default;
        return ServeGuest(station, processQueue, agent);
    }

    // The guest's task only watches its own carried count; the player's task moves the products.
    // Each task keeps one reusable wait, so a guest waiting at the counter costs no garbage frame after frame.
    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask ServeGuest(Station station, Station.ProcessQueue processQueue, Agent agent)
    {
        // Each running call rents its own wait and gives it back in the finally, so every way out
        // of the loop below, an exception included, returns it exactly once.
        var wait = RequestFrameWait.Rent(this);
        try
        {
            var token = TokenOf(processQueue);
            // The order is read again on each pass and a missing one counts as 0. An order of 3
            // with 1 carried keeps waiting; an order cleared meanwhile ends the loop instead of
            // throwing.
            while (agent.IsAlive() && CarriedCount(agent) < (agent.Order?.TotalProductCount() ?? 0))
            {
                // Out of patience, the guest is set to leave and the return skips the payment,
                // even if part of the order is already in its hands.
                if (!HasPatience(agent))
                {
                    if (agent.AgentAI is { } ai) ai.Activity = AgentAI.AIActivity.EXIT;
                    return;
                }
                await wait.Seconds(ProductStepTime);
                if (token.IsCancellationRequested) break;
            }
            // The guest may have been destroyed during the last wait, and the payment needs its
            // transform.
            if (!agent.IsAlive()) return;
            // The payment covers the whole order in one sum: 3 products at 5 each add 15. A
            // station without a current level pays 0.
            var total = agent.Order?.TotalProductCount() ?? 0;
            station.AddMoney(total * (station.CurrentLevel?.MoneyPerItem ?? 0), agent.Transform);
        }
        finally
        {
            wait.Return();
        }
    }

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => ServePlayer(station, player, ProcessType, cancellationToken).AsTask();

    protected internal override ValueTask ServePlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken)
    {
        // The player only hands over here, so other process types finish immediately, as does a
        // station whose queue is gone.
        if (ProcessType != Station.ProcessType.DEPOSIT) return default;
        Log.Info(TransferLog, this);
        if (!station.Queue.IsAlive()) return default;
        return HandOver(station, player, cancellationToken);
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask HandOver(Station station, Player player, CancellationToken token)
    {
        var wait = RequestFrameWait.Rent(this);
        try
        {
            // Each turn of this loop is one pass over the line. New passes follow until the
            // service is cancelled or the player has nothing left, so guests who arrive during one
            // pass are reached in the next.
            while (!token.IsCancellationRequested)
            {
                var delivered = 0;
                // Guests can join or leave while this method waits between products. Walking a
                // pooled copy keeps the index valid whatever happens to the live list.
                var snapshot = ListPool<Agent>.Get();
                try
                {
                    if (station.Queue.IsAlive()) snapshot.AddRange(station.Queue!.agentsInQueue);
                    for (var a = 0; a < snapshot.Count && !token.IsCancellationRequested; a++)
                    {
                        var agent = snapshot[a];
                        // The copy may be stale by the time a guest's turn comes, so membership,
                        // AI state and order are checked here against the live objects.
                        if (!IsBeingServed(station, agent)) continue;
                        var lines = agent.Order!.ProductsOrder;
                        for (var l = 0; l < lines.Count; l++)
                        {
                            var line = lines[l];
                            // What the guest already holds is subtracted once per order line: 5
                            // ordered and 2 carried leaves 3 steps. Zero or a negative result
                            // skips the line.
                            var needed = line.Count - (agent.Carry.IsAlive() ? agent.Carry!.GetProductCount(line.Product) : 0);
                            for (var n = 0; n < needed; n++)
                            {
                                // The player's stack is looked up for each product because it can
                                // vanish during a wait. When it has none of this kind, only this
                                // line stops and the next kind is tried.
                                var product = player.Carry.IsAlive() ? player.Carry!.RemoveProduct(line.Product) : null;
                                if (product is null) break;
                                agent.TransferProduct(product, 0f);
                                delivered++;
                                await wait.Seconds(ProductStepTime);
                                if (token.IsCancellationRequested || !agent.IsAlive()) break;
                            }
                            // The break above leaves only the product loop; this one drops the
                            // remaining lines of a guest destroyed during the wait.
                            if (!agent.IsAlive()) break;
                        }
                    }
                }
                finally
                {
                    ListPool<Agent>.Release(snapshot);
                    // Being in the finally, the count of a pass that was cancelled or threw is
                    // still added for the products already handed over.
                    ControllerGame.Level?.Stats.Add(Stats.StatType.PRODUCTS_DELIVERED, delivered);
                }
                if (token.IsCancellationRequested) return;
                if (!player.IsAlive() || !player.Carry.IsAlive() || player.Carry!.TotalProductCount == 0) return;
                // This wait also keeps a pass that delivered nothing from starting over within the
                // same frame.
                await wait.Seconds(ProductStepTime);
            }
        }
        finally
        {
            wait.Return();
        }
    }

    // Agents still walking up the line have not been handed to this station yet.
    private static bool IsBeingServed(Station station, Agent agent) =>
        agent.IsAlive() && station.Queue.IsAlive() && station.Queue!.agentsInQueue.Contains(agent)
        && agent.AgentAI?.CurrentAIState is AIState_Process && agent.Order is not null;

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => ServeWorker(station, processQueue).AsTask();

    protected internal override ValueTask ServeWorker(Station station, Station.ProcessQueue processQueue)
    {
        if (processQueue.ProcessType != Station.ProcessType.DEPOSIT) return default;
        return DepositAndClear(station, processQueue);
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask DepositAndClear(Station station, Station.ProcessQueue processQueue)
    {
        // Goes on the moment the deposit ends, as it always has, so the order clears within that same frame.
        await WorkerDepositStep(station, processQueue).ConfigureAwait(false);
        // The worker can be destroyed while the deposit runs, so it is checked again before its
        // order is touched.
        if (processQueue.Agent.IsAlive()) processQueue.Agent!.Order = null;
    }

    private static int CarriedCount(Agent agent) => agent.Carry.IsAlive() ? agent.Carry!.TotalProductCount : 0;

    /// <summary>
    /// A patience of 0 or less means no limit, and so does a missing AI state. With a patience of
    /// 30, the answer turns false once the guest has spent 30 seconds in its current state.
    /// </summary>
    private static bool HasPatience(Agent agent)
    {
        var patience = agent.SpawnItem?.PatienceInQueue ?? 0f;
        if (patience <= 0f) return true;
        var state = agent.AgentAI?.CurrentAIState;
        return state is null || state.TimeInState.TotalSeconds < patience;
    }
}
