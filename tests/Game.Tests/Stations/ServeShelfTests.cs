/*
 * Checks how a shelf station serves guests, workers and the player. Guests and workers enter
 * through Ask and the station's request queues, and are finished when they appear in CalledBack.
 * The player bypasses the queues: the tests call ProcessPlayer directly and watch the returned
 * task, which ends by itself or through its cancellation token. Build or Level must come before
 * Stock, since the shelf exists only once the station is built, and time moves only when a test
 * runs or steps the world.
 */
using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Stations;

public class ServeShelfTests : IDisposable
{
    private const int Price = 3;
    private readonly ServeFixture _f = new();

    public void Dispose() => _f.Dispose();

    private StationProcessShelf Build(params (ProductDef kind, int amount)[] stocks) => _f.Build<StationProcessShelf>(_f.Level(Price, stocks));

    /// <summary>
    /// The amount taken is the order less what is already carried: 2 - 1 = 1 in the last case,
    /// which earns 1 x 3. The first column only names the case and serves as the message of the
    /// timed wait.
    /// </summary>
    public static TheoryData<string, int, int, int, int> GuestCases => new()
    {
        // order of A, already carried A, A on the shelf -> A taken, money
        { "takes what it lacks", 2, 0, 3, 2 },
        { "already has its two", 2, 2, 3, 0 },
        { "takes the one it lacks", 2, 1, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(GuestCases))]
    public void A_guest_takes_what_its_order_still_lacks_one_product_at_a_time_and_pays_per_product_taken(string what, int ordered, int carried, int onShelf, int taken)
    {
        Build((_f.A, 8));
        for (var i = 0; i < onShelf; i++) _f.Stock(_f.A);
        var guest = _f.Guest(null, ServeFixture.OrderOf((_f.A, ordered)), Enumerable.Repeat(_f.A, carried).ToArray());
        var started = _f.Ask(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 2f, what);

        Assert.Equal(carried + taken, ServeFixture.Carried(guest, _f.A));
        Assert.Equal(onShelf - taken, _f.Shelf.Products.Count);
        Assert.Equal(taken * Price, _f.Pile.Money);
        // one hand-over step of 0.06 s per product, and the station's pass frames around it
        Assert.InRange(_f.Now - started, 0.06f * taken, 0.06f * taken + 0.1f);
    }

    [Fact]
    public void A_line_the_level_does_not_stock_is_passed_over_at_once_without_money()
    {
        Build((_f.A, 8));
        _f.Stock(_f.A);
        // The order asks for B while the level stocks only A, so waiting could never help; three
        // frames are enough for the release, and the A on the shelf stays untouched.
        var guest = _f.Guest(null, ServeFixture.OrderOf((_f.B, 2)));
        _f.Ask(guest);
        _f.Step(3);

        Assert.Contains(guest, _f.CalledBack);
        Assert.Equal(0, ServeFixture.Carried(guest));
        Assert.Equal(0f, _f.Pile.Money);
    }

    [Fact]
    public void A_patient_guest_waits_for_a_stocked_kind_and_takes_it_once_it_is_there()
    {
        Build((_f.A, 8), (_f.B, 8));
        _f.Stock(_f.A);
        var guest = _f.Guest(new SpawnItem { PatienceInQueue = 10f }, ServeFixture.OrderOf((_f.A, 2), (_f.B, 1)));
        _f.Ask(guest);
        _f.Run(1f);
        // The guest takes the single A at once and then stays for the second A and the B, with
        // most of its 10 s patience left.
        Assert.Equal(1, ServeFixture.Carried(guest, _f.A));
        Assert.DoesNotContain(guest, _f.CalledBack);

        _f.Stock(_f.B, _f.A);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 1f, "the guest served in full");
        Assert.Equal(3, ServeFixture.Carried(guest));
        Assert.Equal(3 * Price, _f.Pile.Money);
        // GATHER shows that the guest was served in full; giving up would have left EXIT.
        Assert.Equal(AIActivity.GATHER, guest.AgentAI!.Activity);
    }

    [Fact]
    public void A_guest_out_of_patience_leaves_with_what_it_took_and_pays_nothing()
    {
        Build((_f.A, 8), (_f.B, 8));
        _f.Stock(_f.A);
        // Read before the guest is made, because patience starts when Guest puts it into its first
        // state and not when the station receives it.
        var arrived = _f.Now;
        var guest = _f.Guest(new SpawnItem { PatienceInQueue = 2f }, ServeFixture.OrderOf((_f.A, 1), (_f.B, 1)));
        _f.Ask(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 4f, "the guest giving up");

        Assert.InRange(_f.Now - arrived, 1.95f, 2.15f);
        Assert.Equal(AIActivity.EXIT, guest.AgentAI!.Activity);
        Assert.Equal(1, ServeFixture.Carried(guest, _f.A));
        // The A it took is kept but not charged: leaving out of patience skips the payment, unlike
        // a cancellation.
        Assert.Equal(0f, _f.Pile.Money);
    }

    [Fact]
    public void A_take_all_line_keeps_taking_new_products_until_a_pass_finds_none_and_pays_for_every_one()
    {
        Build((_f.A, 8));
        _f.Stock(_f.A, _f.A, _f.A, _f.A);
        var order = new Order();
        // The true flag makes this a take-all line, so the count of 0 sets no limit.
        order.Add(_f.A, 0, true);
        var guest = _f.Guest(null, order);
        _f.Ask(guest);
        // Four hand-overs of 0.06 s take about 0.24 s, so the shelf is already empty when two more
        // products arrive, and the guest must still be there to take them.
        _f.Run(0.3f);
        Assert.Equal(4, ServeFixture.Carried(guest));
        _f.Stock(_f.A, _f.A);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 2f, "the take-all guest done");

        Assert.Equal(6, ServeFixture.Carried(guest));
        Assert.Equal(6 * Price, _f.Pile.Money);
    }

    [Fact]
    public void A_cancelled_guest_pays_for_the_products_taken_so_far()
    {
        Build((_f.A, 8));
        _f.Stock(_f.A, _f.A, _f.A, _f.A);
        var guest = _f.Guest(null, ServeFixture.OrderOf((_f.A, 4)));
        _f.Ask(guest);
        _f.RunUntil(() => ServeFixture.Carried(guest) == 2, 1f, "two products taken");
        _f.Station.CancelProcessing(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 1f, "the cancelled guest released");

        // A hand-over under way when the cancellation arrives may still finish, so two or three
        // are accepted, and the money is checked against the real count.
        Assert.InRange(ServeFixture.Carried(guest), 2, 3);
        Assert.Equal(ServeFixture.Carried(guest) * Price, _f.Pile.Money);
    }

    [Fact]
    public void The_player_picks_up_to_the_stacks_capacity_with_the_pick_up_time_after_each_product()
    {
        Build((_f.A, 20));
        for (var i = 0; i < 10; i++) _f.Stock(_f.A);
        var player = _f.Player(5, 0.25f, _f.A, _f.A);
        // Switches off the check that some station could take the product, which would otherwise
        // end the pick-up with a toast.
        player.DoNotPickupProductIfDestinationUnavailable = false;
        var task = _f.Station.Process!.ProcessPlayer(_f.Station, player, Station.ProcessType.COLLECT, CancellationToken.None);
        // The first product moves at once and the next after 0.25 s, so 2 + 2 = 4 are carried at
        // 0.3 s. The third fills the capacity of 5 and leaves 10 - 3 = 7 on the shelf.
        _f.Run(0.3f);
        Assert.Equal(4, player.Carry!.TotalProductCount);
        _f.Run(0.6f);

        Assert.True(task.IsCompleted);
        Assert.Equal(5, player.Carry.TotalProductCount);
        Assert.Equal(7, _f.Shelf.Products.Count);
    }

    [Fact]
    public void The_player_at_an_empty_shelf_waits_and_takes_products_as_they_appear()
    {
        Build((_f.A, 20));
        var player = _f.Player(3, 0.06f);
        player.DoNotPickupProductIfDestinationUnavailable = false;
        using var source = new CancellationTokenSource();
        var task = _f.Station.Process!.ProcessPlayer(_f.Station, player, Station.ProcessType.COLLECT, source.Token);
        _f.Run(0.5f);
        Assert.False(task.IsCompleted);
        _f.Stock(_f.A);
        _f.Run(0.3f);
        Assert.Equal(1, player.Carry!.TotalProductCount);
        // With one of three places filled the player would go on waiting, so only the token ends
        // the task, and it needs frames to notice.
        source.Cancel();
        _f.Step(2);
        Assert.True(task.IsCompleted);
    }

    /// <summary>
    /// The player could carry five and the shelf holds five, so the room elsewhere is what stops
    /// it. With room 2 it takes two, and a third would have no place; with room 0 it takes none,
    /// and the toast differs because nothing was picked up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "I have nowhere to put these products")]
    [InlineData(2, 2, "I think I have enough products, shelf is nearly full")]
    public void The_player_stops_picking_up_with_a_toast_once_no_station_could_take_the_product(int room, int moved, string toast)
    {
        // the only shelf the player stocks has room for `room` products; the picking shelf takes nothing from the player
        _f.World.Station("drop", StationsFixture.Def(new StationLevel
        {
            Model = _f.World.Model("DropModel", shelf: true), DropEnabledFor = AgentType.PLAYER,
            Stocks = new List<ProductEntity> { new() { Product = _f.A, Amount = room } },
        }));
        var level = _f.Level(Price, (_f.A, 20));
        // This shelf has 15 free places of its own. If the player could drop here, they would
        // count as a destination and the pick-up would not stop.
        level.DropEnabledFor = AgentType.WORKER;
        _f.Build<StationProcessShelf>(level);
        for (var i = 0; i < 5; i++) _f.Stock(_f.A);
        var player = _f.Player(5, 0.06f);
        var task = _f.Station.Process!.ProcessPlayer(_f.Station, player, Station.ProcessType.COLLECT, CancellationToken.None);
        _f.Run(1f);

        // The token can never be cancelled, so completion shows that the pick-up ended by itself.
        Assert.True(task.IsCompleted);
        Assert.Equal(moved, player.Carry!.TotalProductCount);
        Assert.Equal(toast, Assert.Single(_f.Messages.Shown));
    }

    [Fact]
    public void The_player_stocks_the_kinds_the_level_holds_and_keeps_the_rest_until_leaving()
    {
        Build((_f.A, 8));
        var player = _f.Player(5, 0.06f, _f.A, _f.B);
        using var source = new CancellationTokenSource();
        var task = _f.Station.Process!.ProcessPlayer(_f.Station, player, Station.ProcessType.DEPOSIT, source.Token);
        _f.Run(1f);
        Assert.Equal(_f.A, Assert.Single(_f.Shelf.Products).Definition);
        Assert.Equal(_f.B, player.Carry!.Products.Single().Definition);
        // The B cannot be placed here, yet the task stays open: a deposit lasts until the player
        // leaves, which the token stands for.
        Assert.False(task.IsCompleted);

        source.Cancel();
        _f.Run(0.1f);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void A_workers_deposit_clears_its_order_and_its_collection_keeps_it()
    {
        Build((_f.A, 8));
        _f.Stock(_f.A, _f.A);
        var collector = _f.Guest(null, ServeFixture.OrderOf((_f.A, 1)));
        // Guest sets every agent up as a GUEST, so the type is changed afterwards, and before Ask,
        // which chooses the request list to watch by it.
        collector.AgentType = AgentType.WORKER;
        var depositor = _f.Guest(null, ServeFixture.OrderOf((_f.A, 1)), _f.A);
        depositor.AgentType = AgentType.WORKER;
        _f.Ask(collector, Station.ProcessType.COLLECT);
        _f.Ask(depositor, Station.ProcessType.DEPOSIT);
        _f.RunUntil(() => _f.CalledBack.Count == 2, 2f, "both workers served");

        Assert.NotNull(collector.Order);
        Assert.Equal(1, ServeFixture.Carried(collector));
        Assert.Null(depositor.Order);
        Assert.Equal(0, ServeFixture.Carried(depositor));
        // Workers move products without paying, in both directions.
        Assert.Equal(0f, _f.Pile.Money);
    }
}
