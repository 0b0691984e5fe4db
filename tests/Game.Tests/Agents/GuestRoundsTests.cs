/*
 * Drives guests and VIPs through whole visits in a population world with working stations:
 * gathering from shelves, signing at a desk, paying at a checkout and going home. GuestRounds
 * builds that world and offers helpers to stock shelves, write an order rule and spawn a recorded
 * guest; the tests read the outcome from the money piles, statistics, logs and the current AI
 * state. A guest acts once NewDecision is called, so its order, carried products and listeners
 * must be set before that. Some tests run time until the guest is gone, others look only at the
 * result of a single decision.
 */
using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

/// <summary>
/// The population world with real serving stations: a flyer rack and a coffee counter (shelves), the host's desk
/// (the waiting stand-in) and a donation box (checkout), each paying into its own pile; guests run the guest behaviour.
/// </summary>
public sealed class GuestRounds : IDisposable
{
    public readonly StationTag ShelfTag = new() { Name = "shelf" };
    /// <summary>
    /// The same tag object goes on the box and into the guest behaviour, which is how a paying
    /// guest finds its checkout.
    /// </summary>
    public readonly StationTag CheckoutTag = new() { Name = "checkout" };

    public GuestRounds()
    {
        // The stations are made through h, because Host gets its value only once the
        // PopulationHost constructor has returned.
        Host = new PopulationHost(h =>
        {
            Flyer = h.World.Kind("flyer");
            Coffee = h.World.Kind("coffee");
            Rack = Shelf(h, "rack", new Vector3(-6, 0, 8), Flyer, 3);
            Counter = Shelf(h, "counter", new Vector3(6, 0, 8), Coffee, 4);
            Box = Checkout(h, new Vector3(6, 0, -6));
            // desks are chosen among stations with a shelf
            SceneObject.Create("Shelf", h.Desk.StationDef!.Lvls![0].Model!.Transform).AddComponent<StationShelf>();
        });
        Behaviour = new AgentAIGuest
        {
            Name = "Guest", Behaviour = AIBehaviour.GUEST, InitialActivity = AIActivity.GATHER,
            stationTagEnter = Host.EnterTag, stationTagExit = Host.ExitTag, stationTagCheckout = CheckoutTag, stationTagDesk = Host.DeskTag,
        };
        Kind = Host.Kind("supporter", Behaviour, hands: true);
        Host.Strategy.Seconds = 1f;
        // No reaction to being served at the desk by default. The full-round test installs one
        // that moves the guest on to PAY.
        Host.Strategy.OnServed = null;
        Host.Start();
    }

    public PopulationHost Host { get; }
    public AgentAIGuest Behaviour { get; }
    public AgentDefinition Kind { get; }
    public ProductDef Flyer { get; private set; } = null!;
    public ProductDef Coffee { get; private set; } = null!;
    public Station Rack { get; private set; } = null!;
    public Station Counter { get; private set; } = null!;
    public Station? Box { get; private set; }

    /// <summary>
    /// Needs a station with a pile of its own, which Place gives to each one it sets up. Separate
    /// piles let a test tell which station was paid.
    /// </summary>
    public static float Money(Station station) => station.moneyStack!.Money;

    public void Fill(Station station, ProductDef kind, int count)
    {
        // Makes a new product for each place; the station must have a shelf.
        for (var i = 0; i < count; i++) station.Shelf!.AddProduct(PopulationHost.Made(kind));
    }

    public SpawnItem Rule(bool desk, bool pays, params (ProductDef kind, int count)[] lines)
    {
        // The snooze range runs from 0.5 to 0.5, so pauses have a known length, and three failed
        // searches are tolerated unless a test changes it. Without lines the order stays empty.
        var rule = new SpawnItem { guid = "rule", VisitDesk = desk, PayForOrder = pays, PatienceQueueWait = 3, SnoozeDuration = new Vantrel.Utils.Range(0.5f, 0.5f, true) };
        foreach (var (kind, count) in lines) rule.Order.Add(AgentsFixture.Line(kind, count: count));
        return rule;
    }

    /// <summary>Makes the guest at the entry and records the stations that serve it and its activities, in order.</summary>
    public Agent Spawn(SpawnItem rule, List<string> served, List<AIActivity>? activities = null)
    {
        // The order and both listeners are in place before NewDecision, so even the first state
        // and activity are recorded. The manager is told of the entry last, when the guest already
        // has something to do.
        var agent = Host.Manager.InstantiateGuest(AgentType.GUEST, Kind, null, rule)!;
        agent.Order = rule.GetOrder(null);
        var ai = agent.AgentAI!;
        // Records a station only when the state changes to processing. Being served again within
        // the same state adds no second entry, which the test of a half-filled order relies on.
        ai.OnAIStateChanged.AddListener(() =>
        {
            if (ai.CurrentAIState is AIState_Process process) served.Add(process.station!.Id!);
        });
        if (activities is not null) ai.OnActivityChange.AddListener(activities.Add);
        ai.NewDecision();
        Host.Manager.OnAgentEntered(agent);
        return agent;
    }

    public void Dispose() => Host.Dispose();

    private static Station Shelf(PopulationHost h, string id, Vector3 at, ProductDef kind, int price)
    {
        var level = h.World.ShelfLevel(id + "Model", (kind, 8));
        level.PickupEnabledFor = AgentType.GUEST;
        // The price is paid per item: with 3 at the rack, two flyers bring 6.
        level.MoneyPerItem = price;
        return Place(h, h.World.Station(id, StationsFixture.Def(new List<StationTag> { new() { Name = id } }, level), parts: o => o.AddComponent<StationProcessShelf>()), at);
    }

    private Station Checkout(PopulationHost h, Vector3 at)
    {
        // Charges 2 for each item carried, whatever its kind, so a guest with two flyers and a
        // coffee pays 6 here on top of the shelf prices.
        var level = new StationLevel { Model = h.World.Model("BoxModel", shelf: true), MoneyPerItem = 2, GuestProcessingTime = 0.5f };
        return Place(h, h.World.Station("box", StationsFixture.Def(new List<StationTag> { CheckoutTag }, level), parts: o => o.AddComponent<StationProcessCheckout>()), at);
    }

    /// <summary>
    /// Gives a station what guests need around it: a place, a queue and a pile. The queue line
    /// starts 2 behind the station and runs 6 further, ending at -8 in local Z. The pile hangs
    /// under the game object, not the station, with an id such as cash_rack.
    /// </summary>
    private static Station Place(PopulationHost h, Station station, Vector3 at)
    {
        station.Transform.Position = at;
        var line = SceneObject.Create("Line", station.Transform);
        line.Transform.LocalPosition = new Vector3(0, 0, -2);
        line.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0, 0, -6)));
        line.AddComponent<StationQueue>();
        var pile = SceneObject.Create(station.Id + " cash", h.World.Game.Transform).AddComponent<MoneyStack>();
        pile.Id = "cash_" + station.Id;
        station.moneyStack = pile;
        return station;
    }
}

/// <summary>
/// Each test gets a fresh world, so money and stock start anew; statistics are still compared with
/// a value read beforehand.
/// </summary>
public class GuestRoundsTests : IDisposable
{
    private readonly GuestRounds _w = new();

    public void Dispose() => _w.Dispose();

    private PopulationHost Host => _w.Host;

    [Fact]
    public void A_guest_gathers_shelf_by_shelf_signs_at_the_desk_pays_at_the_checkout_and_leaves_served()
    {
        _w.Fill(_w.Rack, _w.Flyer, 4);
        _w.Fill(_w.Counter, _w.Coffee, 2);
        // Stands in for signing: once the desk has served the guest, its activity is set to PAY
        // and its next decision leads to the checkout.
        Host.Strategy.OnServed = agent => agent.AgentAI!.Activity = AIActivity.PAY;
        var servedBefore = Host.Stat(Stats.StatType.GUESTS_SERVED);
        var exitedBefore = Host.Stat(Stats.StatType.GUESTS_EXITED);
        var served = new List<string>();
        var activities = new List<AIActivity>();
        var guest = _w.Spawn(_w.Rule(desk: true, pays: true, (_w.Flyer, 2), (_w.Coffee, 1)), served, activities);
        Host.RunUntil(() => !guest.IsAlive(), 90f, "the guest out of the door");

        // the order's lines come shuffled, so either shelf may come first
        Assert.Equal(new[] { "counter", "rack" }, served.Take(2).Order());
        Assert.Equal(new[] { "desk", "box" }, served.Skip(2));
        // Repeats and GATHER are dropped, because gathering takes more than one shelf. What is
        // checked is the order of the later stages.
        Assert.Equal(new[] { AIActivity.READ, AIActivity.PAY, AIActivity.COMPLETE }, activities.Distinct().Where(a => a != AIActivity.GATHER));
        // Two flyers at 3, one coffee at 4, then three items at 2 in the checkout: each pile holds
        // just its own station's share.
        Assert.Equal(2 * 3, GuestRounds.Money(_w.Rack));
        Assert.Equal(1 * 4, GuestRounds.Money(_w.Counter));
        Assert.Equal(3 * 2, GuestRounds.Money(_w.Box!));
        Assert.Equal(servedBefore + 1, Host.Stat(Stats.StatType.GUESTS_SERVED));
        // A guest who leaves served is not counted among those who exited; that number rises for a
        // guest who gives up.
        Assert.Equal(exitedBefore, Host.Stat(Stats.StatType.GUESTS_EXITED));
        // Four flyers were stocked and two taken.
        Assert.Equal(2, _w.Rack.Shelf!.Products.Count);
    }

    /// <summary>
    /// The desk comes before the checkout, so with both asked for the next step is READ, and paying
    /// does not alter it. With neither, the guest is complete and walks home.
    /// </summary>
    [Theory]
    [InlineData(true, true, AIActivity.READ)]
    [InlineData(true, false, AIActivity.READ)]
    [InlineData(false, true, AIActivity.PAY)]
    [InlineData(false, false, AIActivity.COMPLETE)]
    public void A_guest_whose_order_is_gathered_goes_on_to_the_desk_then_the_checkout_then_home_by_its_rule(bool desk, bool pays, AIActivity next)
    {
        var activities = new List<AIActivity>();
        var rule = _w.Rule(desk, pays, (_w.Flyer, 1));
        var agent = Host.Manager.InstantiateGuest(AgentType.GUEST, _w.Kind, null, rule)!;
        agent.Order = rule.GetOrder(null);
        // The whole order is in the guest's hands before its first decision, so a single
        // NewDecision finds nothing to gather and moves straight on to the next stage.
        agent.Carry!.AddProducts(new List<Product> { PopulationHost.Made(_w.Flyer) });
        agent.AgentAI!.OnActivityChange.AddListener(activities.Add);
        agent.AgentAI.NewDecision();

        Assert.Equal(next, activities[0]);
        var state = agent.AgentAI.CurrentAIState;
        if (next == AIActivity.COMPLETE) Assert.IsType<AIState_WalkTo>(state);
        else Assert.Same(next == AIActivity.READ ? Host.Desk : _w.Box, Assert.IsType<AIState_Queue>(state).station);
    }

    [Fact]
    public void A_guest_without_an_order_has_nothing_to_gather_and_goes_on_by_its_rule()
    {
        var rule = _w.Rule(desk: false, pays: true);
        var agent = Host.Manager.InstantiateGuest(AgentType.GUEST, _w.Kind, null, rule)!;
        // Null here, not an empty order: a missing order must count as gathered too.
        agent.Order = null;
        agent.AgentAI!.NewDecision();

        Assert.Equal(AIActivity.PAY, agent.AgentAI.Activity);
        Assert.Same(_w.Box, Assert.IsType<AIState_Queue>(agent.AgentAI.CurrentAIState).station);
    }

    [Fact]
    public void A_guest_still_lacking_what_its_shelf_gives_is_served_there_again_without_walking()
    {
        // Stocks one flyer for an order of three, so the guest is bound to run short at the shelf.
        _w.Fill(_w.Rack, _w.Flyer, 1);
        var served = new List<string>();
        var guest = _w.Spawn(_w.Rule(desk: false, pays: false, (_w.Flyer, 3)), served);
        // Waits for the narrow moment when the flyer is in hand but not yet paid for, so that the
        // cancel below has a part to settle.
        Host.RunUntil(() => guest.AgentAI!.CurrentAIState is AIState_Process && GuestRounds.Money(_w.Rack) == 0f && guest.Carry!.TotalProductCount == 1, 30f, "one flyer taken");
        var state = guest.AgentAI!.CurrentAIState;
        // Cancelling charges for what was already taken. The guest keeps its place at the rack and
        // its state object, and a new request for the rest appears in the station's process list.
        _w.Rack.CancelProcessing(guest);
        Host.RunUntil(() => GuestRounds.Money(_w.Rack) > 0f, 3f, "the cancelled part paid");
        // Three times the snooze length, which leaves room for the guest to try again before its
        // state is checked.
        Host.Run(1.5f);

        Assert.Same(state, guest.AgentAI.CurrentAIState);
        Assert.Contains(_w.Rack.QueueProcess, r => r.Agent == guest);
        Assert.Equal(new[] { "rack" }, served);
        _w.Fill(_w.Rack, _w.Flyer, 2);
        Host.RunUntil(() => !guest.IsAlive(), 60f, "the guest gone home");
        // All three flyers are paid for: 3 for the cancelled part and 6 for the two added later.
        Assert.Equal(3 * 3, GuestRounds.Money(_w.Rack));
    }

    public static TheoryData<int, int> Limits => new()
    {
        // searches without a station tolerated -> pauses before leaving (-1: never leaves)
        { 0, 0 },
        { 2, 2 },
        { -1, -1 },
    };

    /// <summary>
    /// With a limit of 0 the first failed search sends the guest home. With 2 it pauses after the
    /// first and second failure and leaves at the third, while -1 keeps it pausing for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void A_guest_that_finds_no_shelf_pauses_as_often_as_its_rule_tolerates_then_leaves(int limit, int pauses)
    {
        // A kind that none of the shelves offers, so each search for a station fails.
        var nobody = Host.World.Kind("nobody-stocks-this");
        var rule = _w.Rule(desk: false, pays: false, (nobody, 1));
        rule.PatienceQueueWait = limit;
        var wanders = 0;
        var exitedBefore = Host.Stat(Stats.StatType.GUESTS_EXITED);
        var guest = Host.Manager.InstantiateGuest(AgentType.GUEST, _w.Kind, null, rule)!;
        guest.Order = rule.GetOrder(null);
        // Each pause shows up as a change to the wander state, so counting those changes counts
        // the pauses.
        guest.AgentAI!.OnAIStateChanged.AddListener(() => { if (guest.AgentAI?.CurrentAIState is AIState_Wander) wanders++; });
        guest.AgentAI.NewDecision();
        Host.Manager.OnAgentEntered(guest);
        Host.Run(40f);

        // The unlimited guest has no final count to compare, so it is enough that it is still
        // there and has paused at least four times in the 40 seconds.
        if (pauses < 0)
        {
            Assert.True(guest.IsAlive());
            Assert.True(wanders >= 4);
            return;
        }
        Assert.Equal(pauses, wanders);
        Assert.Equal(exitedBefore + 1, Host.Stat(Stats.StatType.GUESTS_EXITED));
    }

    [Fact]
    public void A_successful_search_resets_the_count_so_failures_apart_never_send_the_guest_home()
    {
        var rule = _w.Rule(desk: false, pays: true, (_w.Flyer, 1));
        rule.PatienceQueueWait = 2;
        var agent = Host.Manager.InstantiateGuest(AgentType.GUEST, _w.Kind, null, rule)!;
        agent.Order = rule.GetOrder(null);
        var ai = (AgentAIGuest)agent.AgentAI!;
        // this guest looks for a checkout nobody has
        ai.stationTagCheckout = new StationTag { Name = "closed" };
        // Each round fails once, looking for the missing checkout, and succeeds once, finding the
        // rack. Without the reset the count would reach 3 in the last round, above the limit of 2,
        // and the guest would leave. The rack is empty throughout, so finding the station is
        // enough to count as success.
        for (var round = 0; round < 3; round++)
        {
            ai.Activity = AIActivity.PAY;
            ai.NewDecision();
            Assert.Equal(1, ai.snoozeCount);
            ai.Activity = AIActivity.GATHER;
            ai.NewDecision();
            Assert.Equal(0, ai.snoozeCount);
        }

        Assert.Equal(AIActivity.GATHER, ai.Activity);
        Assert.Equal(3, Host.LogCount("Cannot find Checkout"));
    }

    [Fact]
    public void A_guest_sent_to_read_with_no_free_desk_says_so_with_the_desks_tag()
    {
        // A blocked queue makes the desk count as not free although it still stands there. The
        // guest then wanders for a while instead of queueing.
        Host.Desk.Queue!.QueueBlocked = true;
        var rule = _w.Rule(desk: true, pays: false);
        var agent = Host.Manager.InstantiateGuest(AgentType.GUEST, _w.Kind, null, rule)!;
        agent.AgentAI!.Activity = AIActivity.READ;
        agent.AgentAI.NewDecision();

        Assert.Equal(1, Host.LogCount("Cannot find free Desk for tag: desk"));
        Assert.IsType<AIState_Wander>(agent.AgentAI.CurrentAIState);
    }

    [Fact]
    public void A_snoozing_guest_keeps_its_state_and_gives_way_to_everyone()
    {
        var served = new List<string>();
        var guest = _w.Spawn(_w.Rule(desk: false, pays: false, (_w.Flyer, 1)), served);
        var state = guest.AgentAI!.CurrentAIState;
        // Snoozing changes the priority but not the state: the guest keeps its place and drops to
        // 0 to let others by. EXIT below raises it to 10.
        guest.AgentAI.NewActivity(AIActivity.SNOOZE);

        Assert.Same(state, guest.AgentAI.CurrentAIState);
        Assert.Equal(0f, guest.Controller!.Priority);
        guest.AgentAI.NewActivity(AIActivity.EXIT);
        Assert.Equal(10f, guest.Controller.Priority);
    }

    [Fact]
    public void A_vip_collects_its_order_at_its_waiting_station_ahead_of_everyone_and_leaves_served()
    {
        _w.Fill(_w.Rack, _w.Flyer, 2);
        var vip = new AgentAIVIP
        {
            Name = "Patron", Behaviour = AIBehaviour.GUEST, InitialActivity = AIActivity.GATHER,
            stationTagEnter = Host.EnterTag, stationTagExit = Host.ExitTag, stationTagWait = _w.Rack.StationDef!.Tags![0],
        };
        var servedBefore = Host.Stat(Stats.StatType.GUESTS_SERVED);
        // The rule asks for both desk and payment, yet the box stays empty at the end: a VIP goes
        // home once its order is collected and pays only the rack, 2 × 3 = 6.
        var rule = _w.Rule(desk: true, pays: true, (_w.Flyer, 2));
        var agent = Host.Manager.InstantiateGuest(AgentType.GUEST, Host.Kind("patron", vip, hands: true), null, rule)!;
        agent.Order = rule.GetOrder(null);
        agent.AgentAI!.NewDecision();
        Host.Manager.OnAgentEntered(agent);
        // Well above the 0 of a snoozing guest and the 10 of one on its way out.
        Assert.Equal(50f, agent.Controller!.Priority);
        Assert.Same(_w.Rack, Assert.IsType<AIState_Queue>(agent.AgentAI.CurrentAIState).station);
        Host.RunUntil(() => !agent.IsAlive(), 60f, "the patron gone home");

        Assert.Equal(2 * 3, GuestRounds.Money(_w.Rack));
        Assert.Equal(0f, GuestRounds.Money(_w.Box!));
        Assert.Equal(servedBefore + 1, Host.Stat(Stats.StatType.GUESTS_SERVED));
    }

    /// <summary>
    /// The two cases differ only in whether the flyer is already carried at the decision. With it
    /// the VIP completes and walks home; without it the activity stays RECEIVE and it wanders while
    /// waiting.
    /// </summary>
    [Theory]
    [InlineData(true, AIActivity.COMPLETE)]
    [InlineData(false, AIActivity.RECEIVE)]
    public void A_vip_waiting_to_receive_goes_home_served_once_its_order_is_brought(bool brought, AIActivity after)
    {
        var vip = new AgentAIVIP { Name = "Patron", Behaviour = AIBehaviour.GUEST, InitialActivity = AIActivity.RECEIVE, stationTagEnter = Host.EnterTag, stationTagExit = Host.ExitTag };
        var rule = _w.Rule(desk: false, pays: false, (_w.Flyer, 1));
        var agent = Host.Manager.InstantiateGuest(AgentType.GUEST, Host.Kind("patron", vip, hands: true), null, rule)!;
        agent.Order = rule.GetOrder(null);
        if (brought) agent.Carry!.AddProducts(new List<Product> { PopulationHost.Made(_w.Flyer) });
        agent.AgentAI!.NewDecision();

        Assert.Equal(after, agent.AgentAI.Activity);
        Assert.IsType(brought ? typeof(AIState_WalkTo) : typeof(AIState_Wander), agent.AgentAI.CurrentAIState);
    }
}
