/*
 * Checks the shelf routines that StationProcess offers for workers, through a small strategy that
 * forwards worker requests to them and keeps their tasks. The station is a rack with room for
 * three products of kind a and none set aside for kind b. A scenario stocks the shelf, builds a
 * carrier with an order or a load, asks for COLLECT or DEPOSIT, then runs the clock in product
 * steps. Results are read from the shelf, the carried stack and the last task.
 */
using System.Threading;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;

namespace Game.Tests.Agents;

/// <summary>Serves workers and trucks with the shared shelf routines: COLLECT takes, DEPOSIT puts down.</summary>
public class RequestsShelfProcess : StationProcess
{
    public List<Task> Tasks { get; } = new();

    public override void OnLoaded(Station station)
    {
    }

    public override Task Process(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

    public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue)
    {
        // Any type other than DEPOSIT ends up collecting.
        var task = processQueue.ProcessType == Station.ProcessType.DEPOSIT
            ? ProcessWorkerDeposit(station, processQueue)
            : ProcessWorkerCollect(station, processQueue);
        // The routine has already run up to its first wait here, so a task with nothing to do is
        // recorded as complete.
        Tasks.Add(task);
        return task;
    }
}

public class RequestsWorkerShelfTests : IDisposable
{
    private readonly StationsFixture _f = new();
    private readonly ProductDef _a;
    private readonly ProductDef _b;
    private readonly Station _station;
    private readonly RequestsShelfProcess _strategy;
    private readonly List<Agent> _calledBack = new();

    public RequestsWorkerShelfTests()
    {
        _a = _f.Kind("a");
        _b = _f.Kind("b");
        RequestsShelfProcess? strategy = null;
        // The parts callback runs while the station is being built, which is how the strategy is
        // set by the next line.
        _station = _f.Station("rack", StationsFixture.Def(_f.ShelfLevel("Rack", (_a, 3))), parts: o => strategy = o.AddComponent<RequestsShelfProcess>());
        _strategy = strategy!;
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    private StationShelf Shelf => _station.Shelf!;

    private void Stock(params ProductDef[] kinds)
    {
        foreach (var kind in kinds) Shelf.AddProduct(LeafFixture.MakeProduct(kind, Shelf.Transform));
    }

    /// <summary>A worker (or truck) with a real carried stack, holding the given kinds.</summary>
    private Agent Carrier(SpawnItem? rule, params ProductDef[] carried)
    {
        var obj = new SceneObject("carrier");
        // The object stays inactive while its parts are added, so the carry has its Holder before
        // activation.
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var agent = obj.AddComponent<Agent>();
        obj.SetActive(true);
        agent.Init(AgentType.WORKER, null, null, rule, 0f);
        carry.AddProducts(carried.Select(k => LeafFixture.MakeProduct(k)).ToList());
        return agent;
    }

    private static Order OrderOf(params (ProductDef kind, int count)[] lines)
    {
        var order = new Order();
        foreach (var (kind, count) in lines) order.Add(kind, count, false);
        return order;
    }

    private void Ask(Agent agent, Station.ProcessType type) => _station.AddToProcessQueue(agent, _calledBack.Add, type);

    /// <summary>
    /// This is the latest worker service, so it can be read only after an ask has reached the
    /// strategy.
    /// </summary>
    private Task Served => _strategy.Tasks[^1];

    private static int Count(Agent agent, ProductDef kind) => agent.Carry!.GetProductCount(kind);

    // The order {a: 3} of a worker already carrying one a, at a shelf of the given stock.
    [Theory]
    [InlineData(2, new[] { 2, 3, 3 }, 0)]
    [InlineData(1, new[] { 2, 2, 2 }, 0)]
    [InlineData(0, new[] { 1, 1, 1 }, 0)]
    public void A_collecting_worker_takes_what_its_order_lacks_one_product_each_step(int onShelf, int[] carriedAtSteps, int left)
    {
        Stock(Enumerable.Repeat(_a, onShelf).ToArray());
        var worker = Carrier(null, _a);
        worker.Order = OrderOf((_a, 3));

        Ask(worker, Station.ProcessType.COLLECT);
        // The first product moves inside the ask, before any time passes. With 2 on the shelf the
        // carrier goes from 1 to 2 at once, to 3 after one step, and then stays, its order being
        // filled.
        var carried = new List<int> { Count(worker, _a) };
        for (var step = 1; step < carriedAtSteps.Length; step++)
        {
            _f.Run(StationProcess.ProductStepTime);
            carried.Add(Count(worker, _a));
        }

        Assert.Equal(carriedAtSteps, carried);
        Assert.Equal(left, Shelf.Products.Count);
        _f.Run(0.1f);
        Assert.True(Served.IsCompletedSuccessfully);
        Assert.Equal(new[] { worker }, _calledBack);
    }

    [Fact]
    public void A_collecting_worker_leaves_a_line_short_when_the_shelf_runs_out_and_serves_the_next_line()
    {
        Stock(_b, _a);
        var worker = Carrier(null);
        // One a and one b are in stock, so the line for two a ends one short, and the worker must
        // still go on to b.
        worker.Order = OrderOf((_a, 2), (_b, 1));

        Ask(worker, Station.ProcessType.COLLECT);
        _f.Run(0.3f);

        Assert.Equal((1, 1), (Count(worker, _a), Count(worker, _b)));
        Assert.Empty(Shelf.Products);
        Assert.True(Served.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_worker_without_an_order_collects_nothing_and_ends_at_once()
    {
        Stock(_a);
        var worker = Carrier(null);

        Ask(worker, Station.ProcessType.COLLECT);

        Assert.True(Served.IsCompletedSuccessfully);
        Assert.Single(Shelf.Products);
    }

    [Fact]
    public void A_depositing_worker_fills_the_room_for_its_stocked_kind_keeps_the_rest_and_gives_up_at_a_full_shelf()
    {
        Stock(_a, _a);
        var worker = Carrier(null, _a, _a, _b);

        Ask(worker, Station.ProcessType.DEPOSIT);
        // Two of the three places were taken, so the single free one is filled within the ask, and
        // the second a has nowhere to go.
        Assert.Equal(3, Shelf.Products.Count);
        Assert.Equal(ControllerGame.GameTime, _station.QueueProcessWorker[0].timeStarted);

        _f.Run(StationProcess.ProductStepTime);
        // Without a spawn rule the worker does not leave the moment the shelf is full; it gives up
        // during the following step.
        Assert.False(Served.IsCompleted);
        _f.Run(StationProcess.ProductStepTime + 0.02f);

        Assert.True(Served.IsCompletedSuccessfully);
        Assert.Equal((1, 1), (Count(worker, _a), Count(worker, _b)));
        Assert.Equal(3, Shelf.Products.Count);
    }

    [Fact]
    public void A_truck_carrying_only_unstocked_kinds_deposits_nothing_and_ends_at_once()
    {
        // The rack keeps no places for b, so there is no room worth waiting for, even though the
        // shelf is empty.
        var truck = Carrier(null, _b, _b);

        Ask(truck, Station.ProcessType.DEPOSIT);

        Assert.True(Served.IsCompletedSuccessfully);
        Assert.Empty(Shelf.Products);
        Assert.Equal(2, Count(truck, _b));
    }

    [Theory]
    [InlineData(0f, 30f, false)]
    [InlineData(10f, 9f, false)]
    [InlineData(10f, 10.5f, true)]
    public void A_carrier_with_a_spawn_rule_waits_at_a_full_shelf_while_its_patience_lasts(float patience, float seconds, bool gaveUp)
    {
        // All three places are taken, so the carrier can deposit nothing until one is freed. A
        // patience of 0 sets no limit, as the wait still goes on after 30 seconds; a patience of
        // 10 holds at 9 seconds and has run out by 10.5.
        Stock(_a, _a, _a);
        var carrier = Carrier(new SpawnItem { PatienceInQueue = patience }, _a);

        Ask(carrier, Station.ProcessType.DEPOSIT);
        _f.Run(seconds);

        Assert.Equal(gaveUp, Served.IsCompleted);
        Assert.Equal(1, Count(carrier, _a));
        if (gaveUp) return;

        // Freeing one place shows that the waiting carrier is still being served: its product
        // lands within 0.2 seconds and the task ends.
        SceneObject.Destroy(Shelf.RemoveProduct(_a)!.SceneObject);
        _f.Run(0.2f);
        Assert.Equal(0, Count(carrier, _a));
        Assert.Equal(3, Shelf.Products.Count);
        Assert.True(Served.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancelling_a_deposit_ends_it_after_the_running_step_and_the_product_in_flight_lands()
    {
        Stock(_a);
        var worker = Carrier(null, _a, _a);

        Ask(worker, Station.ProcessType.DEPOSIT);
        // The first product left the carrier inside the ask, so the cancel stops only the second:
        // the shelf goes from 1 to 2 and the worker keeps 1.
        _station.CancelProcessing(worker);
        _f.Run(0.2f);

        Assert.True(Served.IsCompletedSuccessfully);
        Assert.Equal(2, Shelf.Products.Count);
        Assert.Equal(1, Count(worker, _a));
        Assert.Equal(new[] { worker }, _calledBack);
    }
}
