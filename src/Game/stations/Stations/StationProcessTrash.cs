/*
 * Empties the carry of whoever is served, one product per step, until nothing is left or the
 * service is cancelled. Guests, workers and the player all end in DoProcess; guests and workers
 * pass through EmptyAndClear, which also removes their order afterwards, while the player has only
 * the carry emptied. The model's start and end events frame the emptying.
 */
using System.Runtime.CompilerServices;
using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>A bin: every product of whoever is served jumps in and is destroyed on landing.</summary>
public class StationProcessTrash : StationProcess
{
    public override void OnLoaded(Station station)
    {
    }

    protected internal override bool EndsPlayerServiceAtOnce => true;

    public override Task Process(Station station, Station.ProcessQueue processQueue) => ServeRequest(station, processQueue).AsTask();

    protected internal override ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue) => EmptyAndClear(station, processQueue);

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => ServePlayer(station, player, ProcessType, cancellationToken).AsTask();

    protected internal override ValueTask ServePlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken)
    {
        if (ProcessType != Station.ProcessType.DEPOSIT) return default;
        return DoProcess(station, player.Carry, cancellationToken);
    }

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => ServeWorker(station, processQueue).AsTask();

    protected internal override ValueTask ServeWorker(Station station, Station.ProcessQueue processQueue)
    {
        // Workers are emptied only when depositing, whereas ServeRequest empties its agent
        // whatever the process type.
        if (processQueue.ProcessType != Station.ProcessType.DEPOSIT) return default;
        return EmptyAndClear(station, processQueue);
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask EmptyAndClear(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        // Checked before the emptying because the carry is read from the agent, and again after it
        // because the agent may be gone by then.
        if (!agent.IsAlive()) return;
        // Goes on the moment the emptying ends, as it always has, so the order clears within that same frame.
        await DoProcess(station, agent!.Carry, TokenOf(processQueue)).ConfigureAwait(false);
        if (agent.IsAlive()) agent.Order = null;
    }

    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask DoProcess(Station station, AgentCarryBase? carry, CancellationToken cancellationToken)
    {
        var wait = RequestFrameWait.Rent(this);
        try
        {
            // The model is picked once, so the start and end events go to the same one; the end
            // event checks again that it survived the waits.
            var model = station.Model.IsAlive() ? station.Model : null;
            model?.OnProcessGuestStart.Invoke();
            // Passing null asks for no particular kind. The loop ends when the carry yields
            // nothing or is destroyed, so a missing or empty carry still raises both events.
            while (carry.IsAlive() && carry!.RemoveProduct(null) is { } product)
            {
                // The product has already left the carry, so it must end somewhere: on a flight to
                // the shelf, or straight back in the pool when there is no shelf.
                if (station.Shelf.IsAlive()) station.Shelf!.TransferAndDestroyProduct(product, 0f);
                else ProductPool.Release(product);
                await wait.Seconds(ProductStepTime);
                // Leaving the loop rather than the method lets the end event follow a cancelled
                // emptying too.
                if (cancellationToken.IsCancellationRequested) break;
            }
            if (model.IsAlive()) model!.OnProcessGuestEnd.Invoke();
        }
        finally
        {
            wait.Return();
        }
    }
}
