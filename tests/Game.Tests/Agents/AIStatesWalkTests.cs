/*
 * Tests the single steps of agent behaviour: walking, wandering, snoozing, petting, handing over
 * products and exiting. Most tests use Scripted to place an agent whose AI is given one prepared
 * state as its plan, then run the world and look at the current state, the number of decisions and
 * the log. IdleStep serves as a harmless next state, so reaching it shows that the tested state
 * has finished. A rise in Decisions shows that a state asked the AI to choose again.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Agents;

public class AIStatesWalkTests
{
    public static TheoryData<string> WalksWithoutNext => new() { "WalkTo", "WalkNearby", "Wander", "WorkerWalkTo" };

    /// <summary>
    /// Builds the walks with a null next state, so what happens on arrival is up to the walk
    /// itself. The last arm covers "WorkerWalkTo" and any name without an arm of its own.
    /// </summary>
    private static AIState Walk(string kind, PopulationHost world) => kind switch
    {
        "WalkTo" => new AIState_WalkTo(world.Desk, null),
        "WalkNearby" => new AIState_WalkNearby(new Vector3(4, 0, 4), 1f, null, true),
        "Wander" => new AIState_Wander(null, true),
        _ => new AIState_WorkerWalkTo(world.Desk, null),
    };

    [Theory]
    [MemberData(nameof(WalksWithoutNext))]
    public void A_walk_given_no_next_state_asks_for_a_decision_on_arrival_except_a_worker_walk(string kind)
    {
        using var world = new PopulationHost();
        world.Start();
        var walk = Walk(kind, world);
        var (agent, ai) = world.Scripted(new Vector3(-4, 0, -4), plan: walk);

        world.Run(15f);

        // Rules out a walk that ended at once: the agent must be over 2 units from its start.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(-4, 0, -4)) > 2f, "the agent walked");
        if (kind == "WorkerWalkTo")
        {
            // A worker walk stays the current state after arrival, and the count of 1 shows it
            // asked for no further decision.
            Assert.Same(walk, ai.CurrentAIState);
            Assert.Equal(1, ai.Decisions);
        }
        else
        {
            Assert.IsType<AIState_Decision>(ai.CurrentAIState);
            Assert.True(ai.Decisions > 1);
        }
    }

    [Fact]
    public void A_walk_to_a_line_follows_its_end_until_arrival_and_then_no_longer()
    {
        using var world = new PopulationHost();
        world.Start();
        // Taken before the walk exists, to show at the end that it removed its own listener from
        // the queue.
        var listeners = world.Queue.OnQueueChanged.ListenerCount;
        var walk = new AIState_WalkTo(world.Desk, new IdleStep());
        var (agent, ai) = world.Scripted(new Vector3(6, 0, 6), plan: walk);
        // Gives the walk time to start and pick its target, which is read straight after.
        world.Step(2);
        var firstEnd = walk.targetPosDir!.position;

        // One more agent in the line moves its end back by one unit along Z, and the walk's target
        // has to follow.
        world.Queue.QueueEntered(PopulationHost.Bystander("waiting"));
        world.Step(2);
        Assert.Equal(firstEnd + Vector3.UnitZ, walk.targetPosDir!.position);

        world.RunUntil(() => ai.CurrentAIState is IdleStep, 20f, "the walker at the end of the line");
        Assert.True(Vector3.Distance(agent.Transform.Position, firstEnd + Vector3.UnitZ) < 0.5f);
        // A listener left behind would keep a finished walk reacting to later changes of the line.
        Assert.Equal(listeners, world.Queue.OnQueueChanged.ListenerCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_walk_made_without_a_station_takes_a_leaving_agent_out_at_once_and_otherwise_counts_as_arrived(bool worker, bool leaving)
    {
        using var world = new PopulationHost();
        world.Start();
        var removed = new List<Agent>();
        world.Manager.OnAgentRemoved.AddListener(removed.Add);
        var after = new IdleStep();
        // The next state decides the outcome: an exit removes the agent, any other counts as the
        // walk having arrived.
        AIState next = leaving ? new AIState_Exit() : after;

        var (agent, ai) = world.Scripted(Vector3.Zero, plan: worker ? new AIState_WorkerWalkTo(null, next) : new AIState_WalkTo(null, next));
        world.Step(2);

        // The same message is logged once either way, as an error for a worker and as a warning
        // for a guest.
        Assert.Single(world.Logs.Entries, e => e.Message == AIState_WalkTo.NoStation && e.Level == (worker ? LogLevel.Error : LogLevel.Warning));
        Assert.Equal(!leaving, agent.IsAlive());
        // Removal must be announced exactly once when leaving, and not at all otherwise.
        Assert.Equal(leaving ? new[] { agent } : Array.Empty<Agent>(), removed);
        if (!leaving) Assert.Same(after, ai.CurrentAIState);
    }

    [Fact]
    public void A_wander_with_nowhere_to_go_warns_and_goes_on_at_once_without_turning()
    {
        using var world = new PopulationHost();
        // Without an area there is no point to walk to, which forces the "cannot travel" branch.
        world.Manager.WanderArea = null;
        world.Start();
        var after = new IdleStep();
        var (agent, ai) = world.Scripted(Vector3.Zero, plan: new AIState_Wander(after, true));
        var facing = agent.Transform.Rotation;

        world.Step(2);

        Assert.Same(after, ai.CurrentAIState);
        // The next state appears twice, in the prefix and as NextState, while Target is empty
        // because no destination was found.
        Assert.Equal(1, world.LogCount("#Agent# Walk->" + after + ": Cannot travel. Target=, NextState=" + after + ")"));
        Assert.Equal(facing, agent.Transform.Rotation);
    }

    [Fact]
    public void A_wander_ends_on_the_walkable_floor_inside_the_wander_area()
    {
        using var world = new PopulationHost();
        world.Start();
        var wander = new AIState_Wander(new IdleStep(), true);
        var (agent, ai) = world.Scripted(Vector3.Zero, plan: wander);

        world.RunUntil(() => ai.CurrentAIState is IdleStep, 20f, "the wander over");

        // ContainsPoint is given a point in the area's own space, so the world position is
        // converted first.
        var local = world.Wander.Transform.InverseTransformPoint(agent.Transform.Position);
        Assert.True(world.Wander.ContainsPoint(local), "the agent stands in the wander area");
        Assert.Equal(0, world.LogCount("Cannot travel"));
    }

    [Theory]
    [InlineData(AgentType.GUEST, 3f)]
    [InlineData(AgentType.WORKER, 1f)]
    public void A_snooze_lasts_its_guest_rule_or_one_second_then_calls_back_every_run_until_moved_on(AgentType type, float seconds)
    {
        using var world = new PopulationHost();
        world.Start();
        var calls = new List<double>();
        var item = world.Item();
        item.SnoozeDuration = new Vantrel.Utils.Range(3f, 3f, true);
        // Declared ahead of the lambda, which reads it when called, and set just before the agent
        // is created so that times count from there.
        DateTime start = default;
        var snooze = new AIState_Snooze(() => calls.Add((Clock.UtcNow - start).TotalSeconds));
        start = Clock.UtcNow;
        world.Scripted(Vector3.Zero, type, item, snooze);

        // The extra half second leaves time for the callback to repeat after the snooze has run
        // out.
        world.Run(seconds + 0.5f);

        Assert.Equal(seconds, snooze.time);
        Assert.InRange(calls[0], seconds, seconds + 0.05);
        Assert.True(calls.Count > 10, "the callback repeats on every run while nothing moves the agent on");
    }

    [Fact]
    public void A_petted_dog_sits_four_seconds_stands_up_and_calls_back_at_five_point_two()
    {
        using var world = new PopulationHost();
        world.Start();
        double? calledAt = null;
        var start = Clock.UtcNow;
        // Keeps the first call's time, so a repeated callback cannot move the measurement.
        var pet = new AIState_Pet(() => calledAt ??= (Clock.UtcNow - start).TotalSeconds);
        var (agent, _) = world.Scripted(Vector3.Zero, AgentType.WORKER, null, pet);
        var spine = agent.GetComponentInChildren<ChainBendConstraint>(true)!;
        Assert.Equal(0f, spine.Weight);

        // Just past the 4-second sit: the pet is already exiting, but the spine has not begun to
        // straighten.
        world.Run(4.05f);
        Assert.True(pet.exiting);
        Assert.Equal(0f, spine.Weight);
        // Reaches 5.3 seconds in all, past the expected callback at 5.2.
        world.Run(1.25f);

        Assert.Equal(1f, spine.Weight, 3);
        Assert.NotNull(calledAt);
        Assert.InRange(calledAt!.Value, 5.2, 5.25);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_worker_hands_what_it_has_in_the_order_of_the_lines_spaced_and_both_decide_again(bool targetHasAll)
    {
        using var world = new PopulationHost();
        world.Start();
        var flyers = world.World.Kind("flyers");
        // Placed one unit from the worker, close enough for the handover to happen within the two
        // steps below.
        var (target, targetAI) = world.Scripted(new Vector3(0, 0, 1), plan: new IdleStep());
        target.Order = new Order();
        // The order lists flyers before papers, while the worker's stack starts with a paper, so
        // the result shows which of the two sets the sequence.
        target.Order.Add(flyers, 2, false);
        target.Order.Add(world.Papers, 3, false);
        var walkUp = new AIState_WorkerWalkUpTo(target);
        var (worker, workerAI) = world.Scripted(Vector3.Zero, AgentType.WORKER, null, new IdleStep());
        var stack = (HandStack)worker.Carry!;
        stack.Items.Add(PopulationHost.Made(world.Papers));
        stack.Items.Add(PopulationHost.Made(flyers));
        stack.Items.Add(PopulationHost.Made(world.Papers));
        var received = (HandStack)target.Carry!;
        if (targetHasAll)
        {
            // Fills both lines, 2 flyers and 3 papers, so the target needs nothing more.
            received.Items.AddRange(new[] { flyers, flyers, world.Papers, world.Papers, world.Papers }.Select(PopulationHost.Made));
        }
        // Started once both stacks are filled, since the handover depends on what each side holds.
        workerAI.GoToState(walkUp);

        world.Step(2);

        if (targetHasAll)
        {
            Assert.Empty(received.Delays);
            // The worker keeps its three products when the target lacks none.
            Assert.Equal(3, stack.Items.Count);
        }
        else
        {
            // One flyer goes first although two are ordered, because the worker has just one; both
            // papers follow. Each product starts 0.06 seconds after the one before.
            Assert.Equal(new[] { flyers, world.Papers, world.Papers }, received.Items.Select(p => p.Definition));
            Assert.Equal(new[] { 0f, 0.06f, 0.12f }, received.Delays);
            Assert.Empty(stack.Items);
        }
        // The target decides again even when it was handed nothing, so it cannot be left waiting
        // for a worker who has finished.
        Assert.Equal(2, targetAI.Decisions);
        Assert.IsType<AIState_Decision>(workerAI.CurrentAIState);
    }

    [Fact]
    public void A_worker_whose_target_is_gone_warns_and_decides_again()
    {
        using var world = new PopulationHost();
        world.Start();
        var (target, _) = world.Scripted(new Vector3(0, 0, 5), plan: new IdleStep());
        var (worker, workerAI) = world.Scripted(Vector3.Zero, AgentType.WORKER, null, new AIState_WorkerWalkUpTo(target));
        // Lets the walk begin with a living target before that target is destroyed.
        world.Step();

        SceneObject.Destroy(target.SceneObject);
        world.Step(2);

        Assert.Equal(1, world.LogCount("#Agent# WorkerWalkUpTo: Cannot travel. Target=, NextState=)"));
        Assert.True(workerAI.Decisions > 1);
    }

    [Fact]
    public void The_exit_takes_the_agent_off_the_registry_and_destroys_it()
    {
        using var world = new PopulationHost();
        world.Start();
        var guest = world.SpawnGuest();
        var removed = 0;
        world.Manager.OnAgentRemoved.AddListener(_ => removed++);

        // The state is entered directly and no step is run, so removal and destruction must happen
        // within this call.
        guest.AgentAI!.GoToState(new AIState_Exit());

        Assert.False(guest.IsAlive());
        Assert.Equal(1, removed);
        Assert.Empty(world.Manager.People);
        Assert.Equal("[Exit]", new AIState_Exit().ToString());
    }
}
