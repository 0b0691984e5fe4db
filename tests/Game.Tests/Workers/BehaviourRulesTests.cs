/*
 * Drives the decision rules of single agents by hand and checks the activity, order, load and AI
 * state that result. Make builds an agent around a given behaviour, and Protestor adds signs, a
 * matching order and entry through the manager. Tests then either call NewDecision, NewActivity or
 * OnAgentCollide and look at once, or let the host run for some seconds while listeners record
 * what happens. The agents share one host, whose world knows the "sign" product that bouncers and
 * protestors deal in.
 */
using System.Numerics;
using Engine;
using Game.Tests.Agents;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Workers;

/// <summary>The decision rules of workers, the bouncer and protestors, on the small population world.</summary>
public class BehaviourRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own world,
    /// and Dispose ends it.
    /// </summary>
    private readonly PopulationHost _h = new();
    private readonly ProductDef _sign;

    public BehaviourRulesTests()
    {
        _sign = _h.World.Kind("sign");
        _h.Start();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Builds a body with a path follower, a worker component and a HandStack, whatever the agent
    /// type, so guests made here are AgentWorkers too. The definition is set before Init, and the
    /// owner station only after it. The agent is not announced to the manager; Protestor does that
    /// itself.
    /// </summary>
    private Agent Make(AgentAI behaviour, int capacity, AgentType type, Vector3 at, Station? owner = null)
    {
        var template = SceneObject.Create("Body " + behaviour.Name, _h.World.Templates.Transform);
        template.AddComponent<PathFollower>();
        template.AddComponent<AgentWorker>();
        template.AddComponent<HandStack>();
        var definition = new AgentDefinition
        {
            Name = behaviour.Name, Id = behaviour.Name, AgentAI = behaviour, Template = template,
            CapacityLevels = new List<AgentDefinition.ValueLevel> { AgentsFixture.Step(capacity) },
        }.WithUid(behaviour.Name);
        var agent = SceneObject.Instantiate(template, at, Quaternion.Identity).GetComponent<Agent>()!;
        agent.Definition = definition;
        agent.Init(type, null, null, null, 0.5f);
        agent.OwnerStation = owner;
        return agent;
    }

    /// <summary>
    /// The order asks for exactly as many signs as are already in hand, so the protestor starts
    /// with its order filled. Entering through the manager comes last, once load and order are in
    /// place.
    /// </summary>
    private Agent Protestor(int signs)
    {
        var protestor = Make(new AgentAIProtestor { Name = "Protestor", Behaviour = AIBehaviour.PROTESTOR, stationTagExit = _h.ExitTag }, 6, AgentType.GUEST, new Vector3(0, 0, -4));
        for (var i = 0; i < signs; i++) protestor.Carry!.TransferProduct(PopulationHost.Made(_sign), 0f);
        protestor.Order = new Order();
        protestor.Order!.Add(_sign, signs, false);
        _h.Manager.OnAgentEntered(protestor);
        return protestor;
    }

    /// <summary>
    /// What is taken is the smaller of the signs held and the free room. With capacity 5 and empty
    /// hands, 7 signs lose 5 and the protestor stays with 2; with 3 signs none are left, so it
    /// leaves. A full bouncer takes nothing.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Contacts => new()
    {
        // capacity, signs held, already carried -> taken, protestor leaves
        { 5, 3, 0, 3, true },
        { 5, 7, 0, 5, false },
        { 5, 3, 5, 0, false },
    };

    [Theory, MemberData(nameof(Contacts))]
    public void The_bouncer_takes_what_it_can_still_carry_on_contact(int capacity, int signs, int carried, int taken, bool leaves)
    {
        var bouncer = Make(new AgentAIBouncer { Name = "Bouncer", targetProduct = _sign }, capacity, AgentType.WORKER, new Vector3(0, 0, -3));
        bouncer.SceneObject.AddComponent<BouncerCollision>();
        for (var i = 0; i < carried; i++) bouncer.Carry!.TransferProduct(PopulationHost.Made(_sign), 0f);
        var stack = (HandStack)bouncer.Carry!;
        // Loading the bouncer above went through this same stack, so its delays are wiped to leave
        // only those of the signs taken on contact.
        stack.Delays.Clear();
        var protestor = Protestor(signs);

        bouncer.OnAgentCollide(protestor);

        Assert.Equal(carried + taken, bouncer.Carry!.TotalProductCount);
        Assert.Equal(signs - taken, protestor.Carry!.TotalProductCount);
        // Signs follow each other 0.3 seconds apart: three taken give 0, 0.3 and 0.6. Taking none
        // expects an empty list.
        Assert.Equal(Enumerable.Range(0, taken).Select(i => i * 0.3f), stack.Delays, new FloatNear());
        Assert.Equal(taken, _h.Stat(Stats.StatType.PROTESTORS_DISPERSED));
        Assert.Equal(leaves, protestor.AgentAI!.Activity == AIActivity.EXIT);
        Assert.Equal(leaves, protestor.Order is null);
    }

    [Fact]
    public void A_guest_other_than_a_protestor_keeps_what_it_carries_on_contact()
    {
        // The guest carries the very product this bouncer is after, so only its behaviour, which
        // is not a protestor's, can spare it.
        var bouncer = Make(new AgentAIBouncer { Name = "Bouncer", targetProduct = _sign }, 5, AgentType.WORKER, new Vector3(0, 0, -3));
        bouncer.SceneObject.AddComponent<BouncerCollision>();
        var guest = Make(new ScriptAI { Name = "Guest" }, 5, AgentType.GUEST, new Vector3(0, 0, -4));
        guest.Carry!.TransferProduct(PopulationHost.Made(_sign), 0f);
        bouncer.OnAgentCollide(guest);
        Assert.Equal(1, guest.Carry.TotalProductCount);
        Assert.Equal(0, _h.Stat(Stats.StatType.PROTESTORS_DISPERSED));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 3)]
    public void A_worker_asks_for_what_the_hiring_level_carries_or_else_for_its_own_capacity(int hiredCapacity, int expected)
    {
        // A level that hires nobody (or no level kind at all) leaves the worker's own kind to say.
        if (hiredCapacity > 0)
            _h.Desk.CurrentLevel!.WorkerDefinition = new AgentDefinition { Name = "hired", CapacityLevels = new List<AgentDefinition.ValueLevel> { AgentsFixture.Step(hiredCapacity) } };
        // Its own kind carries 4, so an order of 3 can only come from the level of the desk that
        // owns it.
        var worker = Make(new AgentAIWorker { Name = "Worker", stationTagExit = _h.ExitTag }, 4, AgentType.WORKER, Vector3.Zero, _h.Desk);
        worker.AgentAI!.NewDecision();
        Assert.Equal(expected, worker.Order!.TotalProductCount());
        Assert.Equal(AIActivity.SNOOZE, worker.AgentAI.Activity);
    }

    [Theory]
    [InlineData(AIActivity.EXIT)]
    [InlineData(AIActivity.PAY)]
    [InlineData(AIActivity.READ)]
    public void A_worker_told_an_activity_it_does_not_know_drops_its_order_and_gathers_anew(AIActivity activity)
    {
        var worker = Make(new AgentAIWorker { Name = "Worker" }, 4, AgentType.WORKER, Vector3.Zero, _h.Desk);
        var ai = worker.AgentAI!;
        // The first decision gives the worker an order that can be dropped. The listener is added
        // after it, so that only the later changes are recorded.
        ai.NewDecision();
        var orders = new List<bool>();
        worker.OnOrderUpdated.AddListener(() => orders.Add(worker.Order is null));
        // Setting the activity alone does not make the worker act on it; the NewDecision that
        // follows does.
        ai.Activity = activity;
        ai.NewDecision();
        // Dropped, then set up afresh for a new gathering.
        Assert.Equal(new[] { true, false }, orders);
        Assert.Equal(4, worker.Order!.TotalProductCount());
        // No pickup station in this world: the new gathering ends in a snooze.
        Assert.Equal(AIActivity.SNOOZE, ai.Activity);
    }

    [Fact]
    public void An_actioneer_without_an_action_station_returns_to_action_after_every_snooze()
    {
        var worker = Make(new AgentAIWorker { Name = "Writer", WorkerType = AgentWorkerType.ACTIONEER, InitialActivity = AIActivity.ACTION }, 1, AgentType.WORKER, Vector3.Zero, _h.Desk);
        var ai = (AgentAIWorker)worker.AgentAI!;
        var activities = new List<AIActivity>();
        ai.OnActivityChange.AddListener(activities.Add);
        // Its order stays while it acts, so a snooze never starts a gathering.
        worker.Order = new Order();
        ai.Activity = AIActivity.ACTION;
        ai.NewDecision();
        _h.Run(6f);
        Assert.True(activities.Count(a => a == AIActivity.ACTION) >= 4, string.Join(",", activities));
        // Distinct keeps the order of first appearance, so this asks both that ACTION came first
        // and that no activity other than these two was entered.
        Assert.Equal(new[] { AIActivity.ACTION, AIActivity.SNOOZE }, activities.Distinct());
    }

    [Fact]
    public void A_delivering_worker_with_no_accepting_guest_strolls_once_then_keeps_snoozing_and_never_bins_its_load()
    {
        var worker = Make(new AgentAIWorker { Name = "Clerk", WorkerType = AgentWorkerType.DELIVER_TO_GUESTS }, 2, AgentType.WORKER, Vector3.Zero, _h.Desk);
        var ai = (AgentAIWorker)worker.AgentAI!;
        worker.Order = new Order();
        worker.Order!.Add(_sign, 2, false);
        // One sign of the two ordered is in hand, so there is a load to deliver, and the count of
        // 1 at the end shows that it was kept.
        worker.Carry!.TransferProduct(PopulationHost.Made(_sign), 0f);
        var states = new List<string>();
        ai.OnAIStateChanged.AddListener(() => states.Add(ai.CurrentAIState!.GetType().Name));
        ai.NewActivity(AIActivity.DEPOSIT);
        _h.Run(8f);
        Assert.Equal(nameof(AIState_WalkNearby), states[0]);
        Assert.True(states.Count(s => s == nameof(AIState_Snooze)) >= 4);
        // This is the state in which the volunteer in MapleWorkerTests walks to the recycling bin;
        // its absence shows that the clerk never set out for one.
        Assert.DoesNotContain(nameof(AIState_WorkerWalkTo), states);
        Assert.Equal(1, worker.Carry.TotalProductCount);
        // The volunteer in MapleWorkerTests gives up and heads for the bin after its third snooze,
        // so a count above 3 shows that this worker type goes on waiting.
        Assert.True(ai.snoozeCount > 3);
    }

    [Fact]
    public void A_protestor_without_a_protest_station_leaves_at_once()
    {
        var protestor = Protestor(2);
        var ai = protestor.AgentAI!;
        ai.Activity = AIActivity.PROTEST;
        ai.NewDecision();
        Assert.Equal(AIActivity.EXIT, ai.Activity);
        Assert.IsType<AIState_WalkTo>(ai.CurrentAIState);
        // The world has not been stepped since the decision, so the protestor is off the manager's
        // list while its walk out has only begun.
        Assert.DoesNotContain(protestor, _h.Manager.People);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Equal values must share a hash code, and closeness cannot be hashed: two floats within
        /// the tolerance could fall into different buckets. A constant keeps the contract.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
