/*
 * Queues a guest and a worker at a station that has no strategy, checks that both requests stay
 * listed for 3 seconds, then attaches a strategy and expects both to be served.
 */
using Game.Tests.Stations;
using Vantrel.Idle;

namespace Game.Tests.Agents;

public class RequestsBareStationTests : IDisposable
{
    private readonly StationsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_station_without_a_strategy_keeps_its_requests_unserved_until_it_is_given_one()
    {
        var station = _f.Station("bare", StationsFixture.Def(new StationLevel { Model = _f.Model("Bare") }));
        _f.Start();
        var guest = RequestsFixture.Walker("guest", AgentType.GUEST);
        var worker = RequestsFixture.Walker("worker", AgentType.WORKER);
        var calls = new List<Agent>();
        station.AddToProcessQueue(guest, calls.Add, Station.ProcessType.COLLECT);
        station.AddToProcessQueue(worker, calls.Add, Station.ProcessType.DEPOSIT);
        _f.Run(3f);
        // The guest's request sits in QueueProcess and the worker's in QueueProcessWorker, hence
        // the sum.
        Assert.Equal(2, station.QueueProcess.Count + station.QueueProcessWorker.Count);
        Assert.Empty(calls);

        var served = new List<Agent>();
        // ServeWith calls TryToProcess and TryToProcessWorker once the strategy is set, which gets
        // the waiting requests picked up without a new ask.
        var strategy = RequestsWaitProcess.ServeWith(station, 0.5f, served.Add);
        _f.Host.RunUntil(() => calls.Count == 2, 2f, "both call-backs");

        Assert.Equal(new[] { guest, worker }, served);
        Assert.Equal(served, calls);
        Assert.Equal(2, strategy.Started.Count);
    }
}
