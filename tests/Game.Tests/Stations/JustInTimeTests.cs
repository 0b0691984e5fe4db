/*
 * Drives a station that makes a product only when a guest asks for it, and checks who gets served,
 * what is paid and when the station switches on and off. JustInTimeFixture builds the station, its
 * input shelf and its cash pile, then starts the world; tests add guests or operators afterwards
 * and hand them over with Ask. The station answers through the agent's activity, its carried stack
 * and the callback that fills CalledBack. Time ranges in the assertions allow for the station
 * looking at requests in one-second steps and at operators in two-second steps.
 */
using System.Numerics;
using Engine;
using Game.Tests.Agents;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>A behaviour copy that only records what the station asks of it.</summary>
public class ProbeAI : AgentAI
{
    [NotContent] public int Decisions;

    /// <summary>
    /// Only counts and picks no new state or activity, so whatever the station set stays there for
    /// the test to read.
    /// </summary>
    public override void NewDecision() => Decisions++;
}

/// <summary>A guest waiting at the counter; its time in state is what its patience is measured by.</summary>
public sealed class WaitingState : AIState
{
    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    /// <summary>
    /// Names no next state, so the guest does not leave the wait by itself and its time in state
    /// keeps growing.
    /// </summary>
    public override AIState? StateRun(AgentAI agent) => null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }
}

/// <summary>An operator that signs until it has made <see cref="Share"/> items or its time runs out.</summary>
public class TestOperator : Agent, IStationOperator
{
    /// <summary>
    /// With the largest int as default the share is out of reach, and only the signing time can end
    /// the work.
    /// </summary>
    [NotContent] public int Share = int.MaxValue;
    [NotContent] public int Made;
    [NotContent] public List<string> Calls = new();
    [NotContent] public float Time;

    public void ProcessStart() => Calls.Add("start");

    /// <summary>
    /// Counts first and compares afterwards: with a share of 2 the first item returns false and the
    /// second returns true.
    /// </summary>
    public bool ProcessItem() => ++Made >= Share;

    public void ProcessEnd() => Calls.Add("end");

    public float SigningTime => Time;

    public bool ClientsLeaveOnDeactivation => false;
}

public sealed class JustInTimeFixture : IDisposable
{
    /// <summary>
    /// With activation the station needs the player or an operator before it produces; without it,
    /// a guest's request is enough. Zero inputs leave the resource list null, so nothing is taken
    /// from the feeder, and the area is built only for tests that move a player.
    /// </summary>
    public JustInTimeFixture(bool activation = true, float time = 0.5f, int inputs = 0, bool area = false)
    {
        P = new ProducerFixture();
        Feeder = P.Shelf("papers", (P.A, 9));
        var level = new StationLevel
        {
            Model = P.World.Model("Press_L0"),
            ProcessActivationRequired = activation,
            ProductionTime = time,
            MoneyPerItem = 7,
            ProductionItems = new List<ProductEntity> { new() { Product = P.Out, Amount = 1 } },
            ProductionResourceItems = inputs > 0 ? ProducerFixture.Needs((P.A, inputs)) : null,
        };
        // The strategy is added while the station is being put together, and the callback keeps
        // the reference for the Strategy property.
        Station = P.World.Station("press", StationsFixture.Def(level), parts: obj => Strategy = obj.AddComponent<StationProduceJIT>());
        if (area)
        {
            var zone = SceneObject.Create("Activation", Station.Transform);
            // Ten units to the side with a box of 2, the zone spans x from 9 to 11, so a player
            // left near x = 0 does not touch it.
            zone.Transform.LocalPosition = new Vector3(10, 0, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            zone.AddComponent<StationActivationArea>();
        }
        Strategy.InputStations.Add(Feeder);
        Pile = SceneObject.Create("Cash", P.World.Game.Transform).AddComponent<MoneyStack>();
        Station.moneyStack = Pile;
        // Comes last, because the feeder and the cash pile have to be linked before the world
        // starts.
        P.Start();
    }

    public ProducerFixture P { get; }
    public Station Feeder { get; }
    public Station Station { get; }
    public StationProduceJIT Strategy { get; private set; } = null!;
    public MoneyStack Pile { get; }
    public List<Agent> CalledBack { get; } = new();

    /// <summary>A guest whose order wants <paramref name="wanted"/> of the kind, with the given patience.</summary>
    public (Agent Guest, ProbeAI AI, TestStack Carry) Guest(string name, float patience, ProductDef? kind = null, int wanted = 1)
    {
        var obj = new SceneObject(name);
        // Kept inactive until both components are on it, so the agent wakes with its stack already
        // present.
        obj.SetActive(false);
        var carry = obj.AddComponent<TestStack>();
        var agent = obj.AddComponent<Agent>();
        obj.SetActive(true);
        agent.Init(AgentType.GUEST, null, null, new SpawnItem { PatienceInQueue = patience }, 0f);
        var ai = new ProbeAI { Name = name + " AI" };
        ai.Init(agent);
        agent.AgentAI = ai;
        // Patience is measured by the time in this state, so a guest's wait starts here and not at
        // Ask; tests therefore ask right after creating the guest.
        ai.GoToState(new WaitingState());
        var order = new Order();
        // The default kind is the one the station makes; passing another gives an order the
        // station cannot fill.
        order.Add(kind ?? P.Out, wanted, false);
        agent.Order = order;
        return (agent, ai, carry);
    }

    public TestOperator Operator(float signingTime, int share = int.MaxValue)
    {
        var obj = new SceneObject("writer");
        var op = obj.AddComponent<TestOperator>();
        op.AgentType = AgentType.WORKER;
        op.Time = signingTime;
        op.Share = share;
        var ai = new ProbeAI { Name = "writer AI" };
        ai.Init(op);
        op.AgentAI = ai;
        return op;
    }

    /// <summary>
    /// Guests use the default COLLECT, operators must be passed with ACTION. The callback adds the
    /// agent to CalledBack, which is how tests see that a request has ended.
    /// </summary>
    public void Ask(Agent agent, Station.ProcessType type = Vantrel.Idle.Station.ProcessType.COLLECT) =>
        Station.AddToProcessQueue(agent, CalledBack.Add, type);

    public float RunUntil(Func<bool> condition, float seconds, string what) => P.World.Host.RunUntil(condition, seconds, what);

    public void Run(float seconds) => P.Run(seconds);

    public void Dispose() => P.Dispose();
}

public class JustInTimeTests
{
    /// <summary>
    /// Patience is compared only once a second, so a guest with 3 seconds leaves after about 3 to
    /// 4, and one with 0 leaves at the first look, within about a second.
    /// </summary>
    [Theory]
    [InlineData(3f, 2.9f, 4.1f)]
    [InlineData(0f, 0f, 1.05f)]
    public void Without_an_operator_a_guest_waits_in_one_second_steps_until_its_patience_runs_out(float patience, float from, float to)
    {
        using var f = new JustInTimeFixture();
        var (guest, ai, carry) = f.Guest("student", patience);
        f.Ask(guest);
        var waited = f.RunUntil(() => ai.Activity == AgentAI.AIActivity.EXIT, 6f, "the guest to give up");

        Assert.InRange(waited, from, to);
        Assert.Equal(1, ai.Decisions);
        // The EXIT activity can show before the request itself has ended, so the callback gets up
        // to another second.
        f.RunUntil(() => f.CalledBack.Contains(guest), 1f, "the request to end");
        Assert.Empty(carry.Items);
        Assert.Equal(0f, f.Pile.Money);
    }

    [Fact]
    public void The_player_stepping_into_the_activation_area_starts_the_waiting_guests_product_within_a_second()
    {
        using var f = new JustInTimeFixture(area: true);
        var (guest, _, carry) = f.Guest("student", patience: 30f);
        var body = new SceneObject("Player");
        body.Transform.Position = new Vector3(0, 0.5f, -20);
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<Player>();
        f.Ask(guest);
        // Long enough for several looks at the request: without anybody at the station the guest
        // must still have nothing.
        f.Run(2.5f);
        Assert.Empty(carry.Items);

        body.Transform.Position = new Vector3(10, 0.5f, 0);
        var served = f.RunUntil(() => carry.Items.Count == 1, 3f, "the product to reach the guest");

        // Production takes 0.5 seconds, and the station may need up to one more second to notice
        // that it is now on, which gives about 0.5 to 1.5.
        Assert.InRange(served, 0.5f, 1.6f);
        Assert.Same(f.P.Out, carry.Items[0].Definition);
        Assert.Equal(7f, f.Pile.Money);
        Assert.True(f.Station.IsActive);
    }

    [Fact]
    public void A_guest_whose_order_lacks_the_product_is_let_go_without_one()
    {
        using var f = new JustInTimeFixture(activation: false);
        // The order asks for the input kind, while the station makes P.Out.
        var (guest, ai, carry) = f.Guest("student", patience: 30f, kind: f.P.A);

        f.Ask(guest);
        f.RunUntil(() => f.CalledBack.Contains(guest), 2f, "the request to end");

        Assert.Empty(carry.Items);
        // No decision is asked of this guest, unlike one whose patience runs out, which is asked
        // for exactly one.
        Assert.Equal((0f, 0), (f.Pile.Money, ai.Decisions));
    }

    [Fact]
    public void Three_guests_share_inputs_for_two_and_the_late_ones_still_get_their_products()
    {
        using var f = new JustInTimeFixture(activation: false, inputs: 2);
        // Four papers at two per product cover only two products, yet all three guests must be
        // served: the pile ends at 3 × 7 = 21 and the shelf at 0.
        f.P.Fill(f.Feeder, f.P.A, 4);
        var guests = new[] { f.Guest("a", 30f), f.Guest("b", 30f), f.Guest("c", 30f) };

        foreach (var (guest, _, _) in guests) f.Ask(guest);
        f.RunUntil(() => f.CalledBack.Count == 3, 4f, "all three to be served");

        Assert.All(guests, g => Assert.Single(g.Carry.Items));
        Assert.Equal((0, 21f), (ProducerFixture.Count(f.Feeder, f.P.A), f.Pile.Money));
    }

    [Fact]
    public void A_guest_waits_for_inputs_without_losing_patience_and_is_served_once_they_arrive()
    {
        using var f = new JustInTimeFixture(activation: false, inputs: 2);
        // The patience of 0.5 is far shorter than the 3 seconds waited below, so a guest losing
        // patience over missing inputs would show up as an EXIT and a decision.
        var (guest, ai, carry) = f.Guest("student", patience: 0.5f);
        // One of the two papers needed: a partly filled need must not start production.
        f.P.Fill(f.Feeder, f.P.A, 1);

        f.Ask(guest);
        f.Run(3f);
        Assert.Empty(carry.Items);
        f.P.Fill(f.Feeder, f.P.A, 1);
        f.RunUntil(() => carry.Items.Count == 1, 3f, "the product");

        Assert.Equal((0, AgentAI.AIActivity.GATHER, 0), (ProducerFixture.Count(f.Feeder, f.P.A), ai.Activity, ai.Decisions));
    }

    [Fact]
    public void A_guest_sent_away_mid_production_gets_nothing_and_the_half_made_product_is_gone()
    {
        using var f = new JustInTimeFixture(activation: false, time: 2f);
        var (guest, _, carry) = f.Guest("student", 30f);
        f.Ask(guest);
        // The request starts within the first second and production takes 2, so at 1.5 seconds the
        // product exists but cannot be finished.
        f.Run(1.5f);
        var made = f.Station.GetComponentsInChildren<Product>().Count();
        Assert.Equal(1, made);

        f.Station.CancelProcessing(guest);
        f.RunUntil(() => f.CalledBack.Contains(guest), 3f, "the request to end");
        // A little more time after the callback lets the removal of the half-made product take
        // effect before the children are searched.
        f.Run(0.1f);

        Assert.Empty(carry.Items);
        Assert.Equal(0f, f.Pile.Money);
        Assert.Empty(f.Station.GetComponentsInChildren<Product>());
    }

    [Fact]
    public void An_operator_keeps_the_station_on_for_its_signing_time_checked_every_two_seconds_then_completes()
    {
        using var f = new JustInTimeFixture();
        var writer = f.Operator(signingTime: 5f);
        f.Ask(writer, Station.ProcessType.ACTION);
        var stopped = f.RunUntil(() => f.Station.IsActive, 1.5f, "the writer to sit down");
        // Added to the wait before it, so the total runs from the request: 6 seconds of signing
        // plus up to one until the writer sits down.
        stopped += f.RunUntil(() => !f.Station.IsActive, 10f, "the writer to stop");

        // Checks at 2, 4 and 6 s; the third is the first past 5 s.
        Assert.InRange(stopped, 6f, 7.1f);
        Assert.Equal(new[] { "start", "end" }, writer.Calls);
        Assert.Equal(AgentAI.AIActivity.COMPLETE, writer.AgentAI!.Activity);
        Assert.True(f.P.World.Logs.Contains("Writer stopped signing. Time elapsed..."));
        Assert.Null(f.Strategy.ProcessingAgent);
    }

    [Fact]
    public void The_signing_writer_operates_the_station_for_its_definitions_signing_time()
    {
        using var f = new JustInTimeFixture();
        // Uses the game's own writer in place of TestOperator, so the signing time has to come
        // from its definition.
        var writer = new SceneObject("writer").AddComponent<AgentWriter>();
        writer.AgentType = AgentType.WORKER;
        writer.Definition = new AgentDefinitionWriter { Name = "writer", signingTime = 3f, ClientsLeaveOnDeactivation = false };
        writer.AgentAI = new ProbeAI { Name = "writer AI" };

        f.Ask(writer, Station.ProcessType.ACTION);
        var active = f.RunUntil(() => f.Station.IsActive, 1.5f, "the writer to sit down");
        // Again counted from the request: 4 seconds to the second check plus up to one before the
        // start.
        active += f.RunUntil(() => !f.Station.IsActive, 8f, "the writer to stop");

        // Checks at 2 and 4 s; the second is the first past 3 s.
        Assert.InRange(active, 3.9f, 5.1f);
        Assert.Equal(AgentAI.AIActivity.COMPLETE, writer.AgentAI.Activity);
    }

    [Fact]
    public void An_operator_that_has_made_its_share_stops_at_its_next_check()
    {
        using var f = new JustInTimeFixture();
        var writer = f.Operator(signingTime: 0f, share: 2);
        var guests = new[] { f.Guest("a", 30f), f.Guest("b", 30f) };
        f.Ask(writer, Station.ProcessType.ACTION);
        foreach (var (guest, _, _) in guests) f.Ask(guest);

        f.RunUntil(() => writer.Made == 2, 5f, "two products");
        // The share is only looked at during the two-second check, so the station may stay on for
        // up to one such interval after the second product.
        f.RunUntil(() => !f.Station.IsActive, 2.1f, "the writer to stop");

        Assert.Equal(2, writer.Made);
        Assert.All(guests, g => Assert.Single(g.Carry.Items));
    }

    [Fact]
    public void The_station_stays_on_while_either_the_player_or_an_operator_still_works_it()
    {
        using var f = new JustInTimeFixture(area: true);
        var body = new SceneObject("Player");
        // Starts inside the activation zone, so the station is on before any writer comes.
        body.Transform.Position = new Vector3(10, 0.5f, 0);
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<Player>();
        f.Run(0.2f);
        Assert.True(f.Station.IsActive);

        var writer = f.Operator(signingTime: 3f);
        f.Ask(writer, Station.ProcessType.ACTION);
        f.RunUntil(() => writer.Calls.Contains("end"), 6f, "the writer to stop");
        // The writer's end must not switch the station off while the player still stands in the
        // zone.
        Assert.True(f.Station.IsActive);

        var second = f.Operator(signingTime: 3f);
        f.Ask(second, Station.ProcessType.ACTION);
        f.RunUntil(() => second.Calls.Contains("start"), 2f, "the second writer");
        // The reverse case: the player walks out while the second writer is signing, and the
        // station goes off only once that writer has ended too.
        body.Transform.Position = new Vector3(10, 0.5f, 20);
        f.Run(0.5f);
        Assert.True(f.Station.IsActive);
        f.RunUntil(() => second.Calls.Contains("end"), 6f, "the second writer to stop");
        Assert.False(f.Station.IsActive);
    }

    [Fact]
    public void A_level_without_a_production_item_serves_nobody_and_says_so()
    {
        using var f = new JustInTimeFixture(activation: false);
        // Emptied after the fixture has started the world, so the strategy has to notice it when
        // it handles the request.
        f.Station.CurrentLevel!.ProductionItems = new List<ProductEntity>();
        var (guest, _, carry) = f.Guest("student", 30f);

        f.Ask(guest);
        f.RunUntil(() => f.CalledBack.Contains(guest), 2f, "the request to end");

        Assert.Empty(carry.Items);
        Assert.True(f.P.World.Logs.Contains("press (Station): No Production Item defined", LogLevel.Warning));
    }
}
