using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>A bin: every product of whoever is served jumps in and is destroyed on landing.</summary>
public class StationProcessTrash : StationProcess
{
    public override void OnLoaded(Station station)
    {
    }

    public override Task Process(Station station, Station.ProcessQueue processQueue) => EmptyAndClear(station, processQueue);

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken)
    {
        if (ProcessType != Station.ProcessType.DEPOSIT) return Task.CompletedTask;
        return DoProcess(station, player.Carry, cancellationToken);
    }

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue)
    {
        if (processQueue.ProcessType != Station.ProcessType.DEPOSIT) return Task.CompletedTask;
        return EmptyAndClear(station, processQueue);
    }

    private async Task EmptyAndClear(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (!agent.IsAlive()) return;
        await DoProcess(station, agent!.Carry, TokenOf(processQueue));
        if (agent.IsAlive()) agent.Order = null;
    }

    private async Task DoProcess(Station station, AgentCarryBase? carry, CancellationToken cancellationToken)
    {
        var wait = new RequestFrameWait(this);
        var model = station.Model.IsAlive() ? station.Model : null;
        model?.OnProcessGuestStart.Invoke();
        while (carry.IsAlive() && carry!.RemoveProduct(null) is { } product)
        {
            if (station.Shelf.IsAlive()) station.Shelf!.TransferAndDestroyProduct(product, 0f);
            else SceneObject.Destroy(product.SceneObject);
            await wait.Seconds(ProductStepTime);
            if (cancellationToken.IsCancellationRequested) break;
        }
        if (model.IsAlive()) model!.OnProcessGuestEnd.Invoke();
    }
}
