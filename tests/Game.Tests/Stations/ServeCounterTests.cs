/*
 * Checks how a checkout and a desk serve guests, in simulated time. Each test builds one station
 * through its own Build helper, which also starts the world, then makes a guest and hands it over
 * with Ask, which returns once the request has a running task or the guest is already called back.
 * RunUntil or Run then steps the frames, and the asserts compare the guest's activity and carried
 * stack, the shelf and the cash pile. The fixture is created per test and disposed after it, so no
 * station or money carries over.
 */
using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Stations;

public class ServeCheckoutTests : IDisposable
{
    private const int Price = 2;
    private readonly ServeFixture _f = new();
    /// <summary>
    /// Stays null unless Build is called with bubble: true.
    /// </summary>
    private BubbleProcess? _bubble;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The setup callback runs while the station's object is being assembled, before the world
    /// starts, so the bubble is already a child of the strategy when the station comes alive.
    /// </summary>
    private StationProcessCheckout Build(float processingTime, bool activation = false, bool bubble = false)
    {
        var level = _f.Level(Price);
        level.GuestProcessingTime = processingTime;
        level.ProcessActivationRequired = activation;
        return _f.Build<StationProcessCheckout>(level, strategy =>
        {
            if (!bubble) return;
            var obj = SceneObject.Create("Bubble", strategy.Transform);
            _bubble = obj.AddComponent<BubbleProcess>();
        });
    }

    /// <summary>
    /// A patience of 0 means the guest waits without a limit, as the inactive checkout test shows.
    /// PAY has to be set before the guest is handed over, because the checkout releases a guest
    /// with another activity unserved.
    /// </summary>
    private Agent Payer(float patience, int carried)
    {
        var guest = _f.Guest(new SpawnItem { PatienceInQueue = patience }, null, Enumerable.Repeat(_f.A, carried).ToArray());
        guest.AgentAI!.Activity = AIActivity.PAY;
        return guest;
    }

    /// <summary>
    /// A step lasts (time - 0.2) / (2 x carried), held within 0.06 to 0.2 s. For 1.4 s and 3
    /// products that is 1.2 / 6 = 0.2, so the full 1.4 s is used; 0.5 s gives 0.05, raised to 0.06,
    /// so 0.56 s; 10 s with 12 products gives 0.41, cut to 0.2, so 5 s.
    /// </summary>
    public static TheoryData<float, int, float> Durations => new()
    {
        // processing time, products carried -> service length: the first 0.2 s, then 2 x carried steps of 0.06..0.2 s
        { 1.4f, 3, 1.4f },
        { 0.5f, 3, 0.2f + 6 * 0.06f },
        { 0.1f, 3, 0.2f + 6 * 0.06f },
        { 10f, 12, 0.2f + 24 * 0.2f },
        { 1.2f, 0, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void A_paying_guests_products_go_over_the_counter_and_back_in_the_processing_time_and_each_is_paid(float processingTime, int carried, float length)
    {
        Build(processingTime);
        var guest = Payer(0f, carried);
        var started = _f.Ask(guest);
        // Negative means the stack has not been seen empty yet, so only the first such frame is
        // recorded.
        var emptied = -1f;
        _f.RunUntil(() =>
        {
            if (emptied < 0f && carried > 0 && guest.Carry!.TotalProductCount == 0) emptied = _f.Now - started;
            return _f.CalledBack.Contains(guest);
        }, 12f, "the guest paid");

        Assert.InRange(_f.Now - started, length - 0.02f, length + 0.1f);
        // The last product leaves the guest halfway through the steps: at 1.4 s with 3 products
        // that is 0.2 + 3 x 0.2 = 0.8 s, within the bound of 0.85 s.
        if (carried > 0) Assert.InRange(emptied, 0.2f, length / 2f + 0.15f);
        Assert.Equal(carried, guest.Carry!.TotalProductCount);
        Assert.Empty(_f.Shelf.Products);
        Assert.Equal(AIActivity.COMPLETE, guest.AgentAI!.Activity);
        Assert.Equal(carried * Price, _f.Pile.Money);
    }

    [Fact]
    public void A_guest_sent_without_paying_is_released_at_once_and_nothing_happens()
    {
        Build(1.4f);
        var guest = Payer(0f, 2);
        guest.AgentAI!.Activity = AIActivity.GATHER;
        // Ask also returns when the guest is called back without any task having been seen, which
        // lets this immediate release pass through it.
        _f.Ask(guest);
        _f.Step(2);

        Assert.Contains(guest, _f.CalledBack);
        Assert.Equal(AIActivity.GATHER, guest.AgentAI.Activity);
        Assert.Equal(2, guest.Carry!.TotalProductCount);
        Assert.Equal(0f, _f.Pile.Money);
    }

    [Fact]
    public void An_inactive_checkout_keeps_a_patient_guest_waiting_and_lets_an_impatient_one_leave_unpaid()
    {
        Build(0.5f, activation: true);
        var patient = Payer(0f, 1);
        var hasty = Payer(1f, 1);
        // Ask returns for the patient guest although the station is inactive, so the wait for
        // activation happens inside the started service and not in front of it.
        _f.Ask(patient);
        _f.Ask(hasty);
        _f.RunUntil(() => _f.CalledBack.Contains(hasty), 3f, "the impatient guest gone");
        Assert.Equal(AIActivity.EXIT, hasty.AgentAI!.Activity);
        // The recorder stores the activity at the moment of the decision, so this proves EXIT was
        // set before the guest was asked to decide.
        Assert.Contains(AIActivity.EXIT, ((RecordingAI)hasty.AgentAI).Decisions);
        Assert.DoesNotContain(patient, _f.CalledBack);
        Assert.Equal(0f, _f.Pile.Money);

        _f.Station.IsActive = true;
        _f.RunUntil(() => _f.CalledBack.Contains(patient), 2f, "the patient guest served");
        Assert.Equal(AIActivity.COMPLETE, patient.AgentAI!.Activity);
        // One product at 2 is the whole sum, so the guest that left added nothing.
        Assert.Equal(Price, _f.Pile.Money);
    }

    [Fact]
    public void A_cancelled_service_hands_the_counter_back_completes_the_guest_and_credits_what_it_carries()
    {
        Build(3f);
        var guest = Payer(0f, 4);
        _f.Ask(guest);
        // Steps are capped at 0.2 s here, so laying four products takes about 0.8 s after the
        // pause; stopping at two cancels with part of the stack on the counter and part still
        // carried.
        _f.RunUntil(() => _f.Shelf.Products.Count >= 2, 2f, "products on the counter");
        _f.Station.CancelProcessing(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 1f, "the cancelled guest released");

        Assert.Empty(_f.Shelf.Products);
        Assert.Equal(4, guest.Carry!.TotalProductCount);
        Assert.Equal(AIActivity.COMPLETE, guest.AgentAI!.Activity);
        // Payment covers the whole stack, 4 x 2 = 8, and not just the products that had reached
        // the counter.
        Assert.Equal(4 * Price, _f.Pile.Money);
    }

    [Fact]
    public void The_process_bubble_shows_after_the_first_pause_fills_to_full_and_hides()
    {
        Build(1.4f, bubble: true);
        var guest = Payer(0f, 3);
        var events = new List<string>();
        _f.Station.Model!.OnProcessGuestStart.AddListener(() => events.Add("start"));
        _f.Station.Model.OnProcessGuestEnd.AddListener(() => events.Add("end"));
        _f.Ask(guest);
        // 0.1 s falls inside the 0.2 s opening pause; the next 0.3 s goes past it, when the bubble
        // must be visible.
        _f.Run(0.1f);
        Assert.False(_bubble!.SceneObject.ActiveSelf);
        _f.Run(0.3f);
        Assert.True(_bubble.SceneObject.ActiveSelf);
        var fills = new List<float>();
        _f.RunUntil(() =>
        {
            // The condition doubles as a sampler: it adds the fill each time it is evaluated, and
            // the sorted comparison below then proves the fill never drops.
            fills.Add(_bubble.ProcessPercent);
            return _f.CalledBack.Contains(guest);
        }, 3f, "the guest paid");
        // The bubble is still hiding when the guest is called back, so its final state is read
        // only after this extra time.
        _f.Run(0.8f);

        Assert.Equal(new[] { "start", "end" }, events);
        Assert.Equal(fills.OrderBy(v => v), fills);
        // the hide stops the last fill step a frame short of full
        Assert.InRange(fills[^1], 0.95f, 1f);
        Assert.False(_bubble.SceneObject.ActiveSelf);
    }
}

/// <summary>
/// Covers the desk, which drops stock for the player on its own shelf with each service and blocks
/// its line when that shelf is full.
/// </summary>
public class ServeDeskTests : IDisposable
{
    private const int Price = 3;
    private readonly ServeFixture _f = new();
    private readonly List<bool> _blocked = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// With stocks set to false the level lists no products and the station gets no shelf, so
    /// _f.Shelf must not be used in such a test. The line is created in every case because the
    /// block state lives on it.
    /// </summary>
    private StationProcessDesk Build(int dropCount, int stock, float processingTime = 0.5f, bool stocks = true)
    {
        var level = stocks ? _f.Level(Price, (_f.A, stock)) : new StationLevel { Model = _f.World.Model("Bare"), MoneyPerItem = Price };
        level.GuestProcessingTime = processingTime;
        var desk = _f.Build<StationProcessDesk>(level, d => d.dropCount = dropCount, queue: true);
        // The listener is added after the world has started, and the list is cleared, so it holds
        // just the block changes caused by the test itself, in order.
        _f.Station.Model!.OnQueueBlockedChange.AddListener(_blocked.Add);
        _blocked.Clear();
        return desk;
    }

    /// <summary>
    /// Guests carry B while the desk stocks A, so a dropped product cannot be confused with one of
    /// the guest's own.
    /// </summary>
    private Agent Signer(bool pays, int carried) =>
        _f.Guest(new SpawnItem { PayForOrder = pays }, null, Enumerable.Repeat(_f.B, carried).ToArray());

    [Theory]
    [InlineData(true, 2, AIActivity.PAY)]
    [InlineData(false, 2, AIActivity.COMPLETE)]
    [InlineData(true, 0, AIActivity.PAY)]
    public void A_served_guest_pays_per_carried_product_and_goes_on_to_pay_or_home_as_its_rule_says(bool pays, int carried, AIActivity next)
    {
        Build(dropCount: 1, stock: 5, processingTime: 0.5f);
        var guest = Signer(pays, carried);
        var started = _f.Ask(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 2f, "the guest served");

        Assert.InRange(_f.Now - started, 0.48f, 0.6f);
        Assert.Equal(next, guest.AgentAI!.Activity);
        Assert.Equal(carried * Price, _f.Pile.Money);
        Assert.Equal(_f.A, Assert.Single(_f.Shelf.Products).Definition);
        Assert.Equal(carried, guest.Carry!.TotalProductCount);
    }

    [Fact]
    public void A_full_desk_blocks_its_line_until_the_players_first_pick_up_frees_it()
    {
        Build(dropCount: 3, stock: 4);
        // Two of four places are taken and three products are due, so only two fit; the shelf
        // stops at 4 and the line is blocked.
        _f.Stock(_f.A, _f.A);
        var guest = Signer(false, 0);
        _f.Ask(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 2f, "the guest served");
        Assert.Equal(4, _f.Shelf.Products.Count);
        Assert.True(_f.Station.Queue!.QueueBlocked);
        Assert.Equal(new[] { true }, _blocked);

        var player = _f.Player(2, 0.06f);
        using var source = new CancellationTokenSource();
        var task = _f.Station.Process!.ProcessPlayer(_f.Station, player, Station.ProcessType.COLLECT, source.Token);
        _f.Run(0.5f);
        Assert.True(task.IsCompleted);
        Assert.Equal(2, player.Carry!.TotalProductCount);
        Assert.False(_f.Station.Queue.QueueBlocked);
        // Two products are picked up but only one false is recorded: the block is lifted once, not
        // reported per product.
        Assert.Equal(new[] { true, false }, _blocked);
    }

    [Fact]
    public void A_guest_handed_to_a_full_desk_waits_until_there_is_room_before_being_served()
    {
        Build(dropCount: 1, stock: 1);
        _f.Stock(_f.A);
        var guest = Signer(false, 1);
        _f.Ask(guest);
        // Three times the 0.5 s processing time, so a missing callback means the guest is held and
        // not merely still being served.
        _f.Run(1.5f);
        Assert.DoesNotContain(guest, _f.CalledBack);

        _f.Shelf.RemoveProduct(null);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 2f, "the guest served");
        Assert.Equal(Price, _f.Pile.Money);
        Assert.Single(_f.Shelf.Products);
    }

    [Fact]
    public void A_cancelled_service_still_pays_and_sends_the_guest_on_but_drops_nothing()
    {
        Build(dropCount: 2, stock: 5, processingTime: 1f);
        var guest = Signer(true, 2);
        _f.Ask(guest);
        // Cancels well inside the 1 s service, before its drop is due.
        _f.Run(0.3f);
        _f.Station.CancelProcessing(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 2f, "the guest released");

        Assert.Empty(_f.Shelf.Products);
        Assert.Equal(2 * Price, _f.Pile.Money);
        Assert.Equal(AIActivity.PAY, guest.AgentAI!.Activity);
    }

    [Fact]
    public void Loading_sets_the_lines_block_from_the_desks_fullness_and_tells_the_model_always()
    {
        var desk = Build(dropCount: 1, stock: 1);
        desk.OnLoaded(_f.Station);
        _f.Stock(_f.A);
        desk.OnLoaded(_f.Station);

        // Exactly one entry per OnLoaded call: false with the single place free, true once it is
        // filled. Stocking the shelf in between reports nothing by itself.
        Assert.Equal(new[] { false, true }, _blocked);
        Assert.True(_f.Station.Queue!.QueueBlocked);
    }

    [Fact]
    public void A_desk_without_stock_kinds_serves_and_drops_nothing()
    {
        Build(dropCount: 2, stock: 0, stocks: false);
        var guest = Signer(false, 1);
        _f.Ask(guest);
        _f.RunUntil(() => _f.CalledBack.Contains(guest), 2f, "the guest served");

        Assert.Null(_f.Station.Shelf);
        Assert.Equal(Price, _f.Pile.Money);
    }
}
