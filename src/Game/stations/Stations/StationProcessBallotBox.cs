using System.Runtime.CompilerServices;
using System.Threading;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The ballot box: a guest stands for the level's processing time, keeps its products and is paid per carried product
/// plus what its value table says they are worth, then completes its visit.
/// </summary>
public class StationProcessBallotBox : StationProcess
{
    public StatDef? StatProductsTaken;

    public override void OnLoaded(Station station)
    {
    }

    public override Task Process(Station station, Station.ProcessQueue processQueue) => ServeRequest(station, processQueue).AsTask();

    protected internal override ValueTask ServeRequest(Station station, Station.ProcessQueue processQueue)
    {
        var agent = processQueue.Agent;
        if (!agent.IsAlive()) return default;
        return Serve(station, agent!);
    }

    // A started service always runs to its end: the request's token is not looked at.
    [AsyncMethodBuilder(typeof(StationStepBuilder))]
    private async ValueTask Serve(Station station, Agent agent)
    {
        if (station.Model.IsAlive()) station.Model!.OnProcessGuestStart.Invoke();
        await StationWait.Seconds(station.CurrentLevel?.GuestProcessingTime ?? 0f);
        if (station.Model.IsAlive()) station.Model!.OnProcessGuestEnd.Invoke();
        if (!agent.IsAlive()) return;
        var ai = agent.AgentAI;
        if (ai is not null && ai.Activity == AgentAI.AIActivity.EXIT) return;
        if (ai is not null) ai.Activity = AgentAI.AIActivity.COMPLETE;
        var carried = agent.Carry.IsAlive() ? agent.Carry!.Products : null;
        var count = carried?.Count ?? 0;
        var amount = (station.CurrentLevel?.MoneyPerItem ?? 0) * count;
        var table = agent.SpawnItem?.ExchangeRateOverride ?? agent.Spawner?.DefaultExchangeRate;
        if (table is not null) amount += table.GetExchangeAmount(carried);
        station.AddMoney(amount, agent.Transform);
        ControllerGame.Level?.Stats.Add(Stats.StatType.PRODUCTS_ACQUIRED, count);
        StatProductsTaken?.Add(count);
    }

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;
}
