/*
 * Tests two station processes: a trash bin that destroys what agents bring, and a ballot box that
 * pays guests for the products they carry and lets them keep them. Each class builds its station
 * through CounterFixture, starts the world in its constructor and disposes the fixture after each
 * test. The tests hand an agent to the station, run time in small parts and check the state
 * between them, since the order and timing of the effects matter as much as the end result.
 */
using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.Station;

namespace Game.Tests.Stations;

public class TrashProcessTests : IDisposable
{
    private readonly CounterFixture _f = new();
    private readonly Station _bin;
    private readonly List<string> _events = new();

    /// <summary>
    /// The event listeners go onto the model after Start, so _events holds only what the test
    /// itself sets off.
    /// </summary>
    public TrashProcessTests()
    {
        (_bin, _) = _f.Station<StationProcessTrash>("bin", stocks: (_f.World.Any, 10));
        _f.Start();
        _bin.Model!.OnProcessGuestStart.AddListener(() => _events.Add("start"));
        _bin.Model.OnProcessGuestEnd.AddListener(() => _events.Add("end"));
    }

    public void Dispose() => _f.Dispose();

    private static int Alive(List<Product> products) => products.Count(p => p.IsAlive());

    [Fact]
    public void A_worker_loses_its_load_one_jump_a_step_each_product_destroyed_on_landing_and_its_order()
    {
        var worker = _f.Worker(_f.A, _f.B, _f.C);
        worker.Order = CounterFixture.OrderOf((_f.A, 3));
        // A copy is needed because the carried list shrinks as products leave, and the test must
        // still ask each one whether it is alive.
        var load = worker.Carry!.Products.ToList();

        _bin.AddToProcessQueue(worker, _f.CalledBack.Add, ProcessType.DEPOSIT);
        // The start event comes within the call itself, before any time has run.
        Assert.Equal(new[] { "start" }, _events);
        // The first product has already left by now, so the counts run 2, 1, 0 and not 3, 2, 1.
        var carried = new List<int> { worker.Carry!.TotalProductCount };
        for (var i = 0; i < 2; i++)
        {
            _f.Run(StationProcess.ProductStepTime);
            carried.Add(worker.Carry.TotalProductCount);
        }
        Assert.Equal(new[] { 2, 1, 0 }, carried);
        // The worker's hands are empty but the end event is still due; it comes only during the
        // further second of running.
        Assert.Equal(new[] { "start" }, _events);
        _f.Run(1f);

        Assert.Equal(new[] { "start", "end" }, _events);
        Assert.Equal(0, Alive(load));
        // The bin has stock room for any product, but what is thrown in must not end up on its
        // shelf.
        Assert.Empty(_bin.Shelf!.Products);
        Assert.Null(worker.Order);
        Assert.Equal(new[] { worker }, _f.CalledBack);
    }

    /// <summary>
    /// Neither type is DEPOSIT, yet the guest is emptied all the same; for the player, by contrast,
    /// the type decides.
    /// </summary>
    [Theory]
    [InlineData(ProcessType.COLLECT)]
    [InlineData(ProcessType.ACTION)]
    public void A_guest_sent_to_the_bin_loses_every_product_and_its_order_whatever_it_asked_for(ProcessType type)
    {
        var guest = _f.Guest(0f, _f.A, _f.B);
        guest.Order = CounterFixture.OrderOf((_f.A, 2));

        _f.Serve(_bin, guest, type);
        _f.Run(0.5f);

        Assert.Equal(0, guest.Carry!.TotalProductCount);
        Assert.Null(guest.Order);
    }

    [Theory]
    [InlineData(ProcessType.DEPOSIT, 0)]
    [InlineData(ProcessType.COLLECT, 2)]
    public void The_player_empties_its_stack_into_the_bin_but_cannot_collect_there(ProcessType type, int left)
    {
        var player = _f.Player(_f.A, _f.B);

        _bin.ProcessPlayer(player, type);
        _f.Run(0.5f);

        Assert.Equal(left, player.Carry!.TotalProductCount);
        // Collecting is no error: the task ends normally with both products still in the player's
        // hands.
        Assert.True(_bin.PlayerTask!.IsCompletedSuccessfully);
    }

    [Fact]
    public void Leaving_the_bin_stops_the_emptying_after_the_product_in_flight_which_is_still_destroyed()
    {
        var player = _f.Player(_f.A, _f.B, _f.C);
        var load = player.Carry!.Products.ToList();

        _bin.ProcessPlayer(player, ProcessType.DEPOSIT);
        // The player leaves at once, when c has already left the stack. That one is still
        // destroyed, so 3 - 1 = 2 products stay alive and a and b stay carried.
        _bin.ProcessPlayerEnd(player);
        _f.Run(1f);

        Assert.Equal("a,b", CounterFixture.Kinds(player.Carry!));
        Assert.Equal(2, Alive(load));
    }
}

/// <summary>
/// Covers the ballot box, where a vote takes 1.5 seconds and pays 2 for each carried product plus
/// the value from an exchange table.
/// </summary>
public class BallotBoxProcessTests : IDisposable
{
    private readonly CounterFixture _f = new();
    private readonly Station _box;
    private readonly StationProcessBallotBox _strategy;
    private readonly AgentGuestSpawn _spawner = new() { Name = "voters" };
    private readonly StatDef _cast = new() { Name = "cast" };

    public BallotBoxProcessTests()
    {
        (_box, _strategy) = _f.Station<StationProcessBallotBox>("box", moneyPerItem: 2, processingTime: 1.5f, stocks: (_f.A, 1));
        _strategy.StatProductsTaken = _cast;
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Products without a row of their own count at perProduct. With perProduct 0 and a row a:5, a
    /// load of a, b, b is worth 5 + 0 + 0 = 5.
    /// </summary>
    private static ProductExchange Table(float perProduct, params (ProductDef kind, float value)[] rows) => new()
    {
        DefaultPerProduct = perProduct,
        ExchangeRates = rows.Select(r => new ProductExchange.ProductValue { Product = r.kind, ValuePerItem = r.value }).ToList(),
    };

    /// <summary>
    /// A voter's own table travels in its spawn item and goes before the spawner's table; with null
    /// the spawner's table applies, if it has one.
    /// </summary>
    private Agent Voter(ProductExchange? own, params ProductDef[] carried)
    {
        var voter = _f.Agent(AgentType.GUEST, new SpawnItem { ExchangeRateOverride = own }, carried);
        voter.Spawner = _spawner;
        return voter;
    }

    public static TheoryData<string, int, int> Tables => new()
    {
        // carried, paid; 3 x 2 per product plus the table's value
        { "spawner 1.5 each", 3, 10 },
        { "own table a:5", 3, 11 },
        { "no table", 3, 6 },
        { "spawner 1.5 each", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_voter_is_paid_per_carried_product_plus_its_value_table_keeps_its_products_and_completes(string table, int carried, int paid)
    {
        // The spawner's table stays set in the "own table" case, so that case also proves which of
        // the two wins.
        _spawner.DefaultExchangeRate = table == "no table" ? null : Table(1.5f);
        var own = table == "own table a:5" ? Table(0f, (_f.A, 5f)) : null;
        // Takes the first carried products of a, b, b; 0 gives a voter with empty hands, who still
        // completes the vote and is paid 0.
        var voter = Voter(own, new[] { _f.A, _f.B, _f.B }.Take(carried).ToArray());
        var events = new List<string>();
        _box.Model!.OnProcessGuestStart.AddListener(() => events.Add("start"));
        _box.Model.OnProcessGuestEnd.AddListener(() => events.Add("end"));

        _f.Serve(_box, voter);
        // 1.4 seconds is just short of the 1.5 a vote takes, so nothing may be paid yet; the next
        // 0.2 goes past it.
        _f.Run(1.4f);
        Assert.Equal(new[] { "start" }, events);
        Assert.Equal(0, CounterFixture.Money(_box));
        _f.Run(0.2f);

        Assert.Equal(new[] { "start", "end" }, events);
        // Three products at 1.5 add 4.5 to the 6 of the base pay, and 10.5 is paid as 10.
        Assert.Equal(paid, CounterFixture.Money(_box));
        Assert.Equal(carried, voter.Carry!.TotalProductCount);
        Assert.Equal(AgentAI.AIActivity.COMPLETE, voter.AgentAI!.Activity);
        Assert.Equal(carried, _f.Stats.Get(Stats.StatType.PRODUCTS_ACQUIRED));
        // Both statistics count products and not money, so they equal the number carried whatever
        // the table adds.
        Assert.Equal(carried, _cast.valueInt);
        Assert.Equal(new[] { voter }, _f.CalledBack);
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 0)]
    public void Cancelling_does_not_shorten_the_vote_and_a_voter_leaving_meanwhile_is_paid_and_counted_nothing(bool leaves, int paid)
    {
        var voter = Voter(null, _f.A, _f.B, _f.B);
        _f.Serve(_box, voter);

        // A cancel that cut the vote short would pay within the next second; the money must still
        // be 0 then and come only after 1.5 seconds in all.
        _box.CancelProcessing(voter);
        // The activity is changed while the vote runs. The process must notice this at the end,
        // pay and count nothing, and leave EXIT as it is.
        if (leaves) voter.AgentAI!.Activity = AgentAI.AIActivity.EXIT;
        _f.Run(1f);
        Assert.Equal(0, CounterFixture.Money(_box));
        _f.Run(0.6f);

        Assert.Equal(paid, CounterFixture.Money(_box));
        // At 2 a product without a table, half the pay is the number of products counted: 6 / 2 =
        // 3, or 0 for the voter who left.
        Assert.Equal(paid / 2, _cast.valueInt);
        Assert.Equal(leaves ? AgentAI.AIActivity.EXIT : AgentAI.AIActivity.COMPLETE, voter.AgentAI!.Activity);
    }

    [Fact]
    public void The_player_and_workers_have_nothing_to_do_at_the_box()
    {
        var player = _f.Player(_f.A);
        var worker = _f.Worker(_f.A);

        _box.ProcessPlayer(player, ProcessType.DEPOSIT);
        _box.AddToProcessQueue(worker, _f.CalledBack.Add, ProcessType.DEPOSIT);
        // 0.1 seconds is far less than a vote takes, so the player's task and the worker's
        // callback must come without the 1.5 second wait.
        _f.Run(0.1f);

        Assert.True(_box.PlayerTask!.IsCompletedSuccessfully);
        Assert.Equal(new[] { worker }, _f.CalledBack);
        Assert.Equal((1, 1), (player.Carry!.TotalProductCount, worker.Carry!.TotalProductCount));
        Assert.Equal(0, CounterFixture.Money(_box));
    }
}
