/*
 * Tests a counter where the player hands products to waiting guests, who pay 4 for each product
 * ordered, and where workers stock the display. Serve hands a guest to the counter, ProcessPlayer
 * starts the player's hand-over and AddToProcessQueue takes the workers. All of them make progress
 * as the fixture runs time. The tests read the carried products, the money, PlayerTask and the
 * list of agents called back.
 */
using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.Station;

namespace Game.Tests.Stations;

public class TransferProcessTests : IDisposable
{
    private readonly CounterFixture _f = new();
    private readonly Station _counter;

    /// <summary>
    /// The station is added before Start so that the world starts with it. Its display has room for
    /// 20 of kind a.
    /// </summary>
    public TransferProcessTests()
    {
        (_counter, _) = _f.Station<StationProcessTransfer>("help", moneyPerItem: 4, line: true, stocks: (_f.A, 20));
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_player_hands_a_served_guest_its_order_one_product_a_step_and_the_guest_pays_for_the_whole_order()
    {
        var guest = _f.Guest();
        guest.Order = CounterFixture.OrderOf((_f.A, 1), (_f.B, 2));
        _f.Serve(_counter, guest, inLine: true);
        // A served guest with empty hands pays nothing; the money must wait for the products.
        _f.Run(0.3f);
        Assert.Equal(0, CounterFixture.Money(_counter));

        // The player is given b, a, b, yet the guest gets a first, so the rows of the order set
        // the sequence and not the player's stack.
        var player = _f.Player(_f.B, _f.A, _f.B);
        _counter.ProcessPlayer(player, ProcessType.DEPOSIT);
        // Taken before any time runs: the first product changes hands within the ProcessPlayer
        // call, and the other two follow one step apart.
        var seen = new List<string> { CounterFixture.Kinds(guest.Carry!) };
        for (var i = 0; i < 2; i++)
        {
            _f.Run(Step);
            seen.Add(CounterFixture.Kinds(guest.Carry!));
        }
        _f.Run(0.3f);

        Assert.Equal(new[] { "a", "a,b", "a,b,b" }, seen);
        // Three products ordered at 4 each make 12, paid once the order is complete.
        Assert.Equal(12, CounterFixture.Money(_counter));
        Assert.Equal(3, _f.Stats.Get(Stats.StatType.PRODUCTS_DELIVERED));
        Assert.Equal(0, player.Carry!.TotalProductCount);
        Assert.True(_counter.PlayerTask!.IsCompletedSuccessfully);
        Assert.Equal(new[] { guest }, _f.CalledBack);
        Assert.Contains(_f.World.Logs.Messages(LogLevel.Info), m => m == StationProcessTransfer.TransferLog);
    }

    private const float Step = StationProcess.ProductStepTime;

    [Fact]
    public void Only_guests_handed_to_the_counter_are_given_products_first_in_line_first()
    {
        var walking = _f.Guest();
        walking.Order = CounterFixture.OrderOf((_f.A, 1));
        // This guest is in the queue ahead of the others but was never handed over with Serve, so
        // it must be passed over.
        _counter.Queue!.QueueEntered(walking);
        var first = _f.Guest();
        first.Order = CounterFixture.OrderOf((_f.A, 1));
        var second = _f.Guest();
        second.Order = CounterFixture.OrderOf((_f.A, 1));
        _f.Serve(_counter, first, inLine: true);
        _f.Serve(_counter, second, inLine: true);

        // One product for two served guests: the first in line gets it, and the player's task ends
        // with the second guest still unserved.
        var player = _f.Player(_f.A);
        _counter.ProcessPlayer(player, ProcessType.DEPOSIT);
        _f.Run(0.5f);

        Assert.Equal((0, 1, 0), (walking.Carry!.TotalProductCount, first.Carry!.TotalProductCount, second.Carry!.TotalProductCount));
        Assert.True(_counter.PlayerTask!.IsCompletedSuccessfully);
        Assert.Equal(new[] { first }, _f.CalledBack);
        Assert.Equal(1, _f.Stats.Get(Stats.StatType.PRODUCTS_DELIVERED));
    }

    [Fact]
    public void Products_no_served_guest_wants_stay_with_the_player_until_it_leaves_the_counter()
    {
        var guest = _f.Guest();
        guest.Order = CounterFixture.OrderOf((_f.A, 1));
        _f.Serve(_counter, guest, inLine: true);
        var player = _f.Player(_f.C);

        _counter.ProcessPlayer(player, ProcessType.DEPOSIT);
        _f.Run(1f);
        // With nothing to hand over, the task stays open for as long as the player stands there;
        // ProcessPlayerEnd is what completes it.
        Assert.False(_counter.PlayerTask!.IsCompleted);
        _counter.ProcessPlayerEnd(player);
        _f.Run(0.1f);

        Assert.True(_counter.PlayerTask!.IsCompletedSuccessfully);
        Assert.Equal("c", CounterFixture.Kinds(player.Carry!));
        Assert.Equal(0, guest.Carry!.TotalProductCount);
    }

    // A guest's own task counts every carried product towards its order, whatever the kind.
    [Theory]
    [InlineData(0f, 0.5f, false, 0, "waits")]
    [InlineData(0.3f, 0.5f, false, 0, "leaves impatient")]
    [InlineData(0f, 0.2f, true, 8, "cancelled, paid in full")]
    public void A_guest_short_of_its_order_waits_while_patient_leaves_unpaid_when_not_and_is_paid_in_full_when_cancelled(
        float patience, float wait, bool cancel, int paid, string what)
    {
        // The guest carries one product against an order of two, so it is one short in all the
        // cases. Patience 0 sets no limit here: that guest is still waiting after 0.7 seconds,
        // while 0.3 runs out within the first 0.5.
        var guest = _f.Guest(patience, _f.C);
        guest.Order = CounterFixture.OrderOf((_f.A, 2));
        _f.Serve(_counter, guest, inLine: true);

        _f.Run(wait);
        if (cancel) _counter.CancelProcessing(guest);
        _f.Run(0.2f);

        // Cancelling pays for the two products ordered, 2 x 4 = 8, and not for the one carried.
        Assert.True(paid == CounterFixture.Money(_counter), what);
        var left = patience > 0f;
        Assert.Equal(left, guest.AgentAI!.Activity == AgentAI.AIActivity.EXIT);
        // Both leaving and being cancelled end in the callback; a guest that still waits gets
        // none.
        Assert.Equal(left || cancel, _f.CalledBack.Contains(guest));
    }

    [Fact]
    public void A_guest_with_as_many_products_as_its_order_counts_pays_at_once_whatever_their_kinds()
    {
        // Neither b nor c was ordered, but two carried products match an order for two, so 2 x 4 =
        // 8 is due without the player.
        var guest = _f.Guest(0f, _f.B, _f.C);
        guest.Order = CounterFixture.OrderOf((_f.A, 2));

        _f.Serve(_counter, guest, inLine: true);
        _f.Run(0.1f);

        Assert.Equal(8, CounterFixture.Money(_counter));
    }

    [Fact]
    public void A_depositing_worker_stocks_the_display_and_loses_its_order_while_other_requests_do_nothing()
    {
        var worker = _f.Worker(_f.A, _f.B);
        worker.Order = CounterFixture.OrderOf((_f.A, 1));
        var collecting = _f.Worker(_f.A);
        collecting.Order = CounterFixture.OrderOf((_f.A, 1));

        // Only a is both ordered and stocked on the display, so b stays in the worker's hands.
        _counter.AddToProcessQueue(worker, _f.CalledBack.Add, ProcessType.DEPOSIT);
        // The same load and order with COLLECT must leave both untouched, which shows that only
        // DEPOSIT stocks the display.
        _counter.AddToProcessQueue(collecting, _f.CalledBack.Add, ProcessType.COLLECT);
        _f.Run(0.5f);

        Assert.Single(_counter.Shelf!.Products);
        Assert.Equal("b", CounterFixture.Kinds(worker.Carry!));
        Assert.Null(worker.Order);
        Assert.NotNull(collecting.Order);
        Assert.Equal(1, collecting.Carry!.TotalProductCount);
    }
}
