/*
 * Checks what an agent takes on and gives back over its life: the levels of its kind, its order,
 * carried stack, delayed animation calls and listeners. The tests spawn walkers through
 * AgentCoreHost, change the shared definition or call the agent directly, then run the world where
 * an effect needs time. Leaks are found by counting what remains after the agent is gone,
 * including listeners on the static WalkStep.LineChanged. That event outlives a single host, so
 * the host's constructor clears it before each test. Most tests also require that no error or
 * warning was logged.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentCoreHost;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

/// <summary>What an agent holds and lets go of: its definition's levels, its order and stack, its subscriptions.</summary>
public class AgentCoreLifecycleTests : IDisposable
{
    private readonly AgentCoreHost _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A GATHER errand along Z. With the default target and a start at Z -10 the walk is 20 units
    /// long, so it is still under way when a test interrupts it; a target of 0 keeps an agent
    /// spawned at the origin where it is.
    /// </summary>
    private static ErrandAI Walking(float z = 10f) => new() { Target = new Vector3(0f, 0f, z), InitialActivity = AIActivity.GATHER };

    /// <summary>
    /// The two ways an agent can go: its scene object destroyed directly, or Destroy called on the
    /// agent first. Cleanup must be complete either way, and the second must not fail by cleaning
    /// up twice.
    /// </summary>
    public enum Leaving
    {
        ObjectDestroyed,
        ReleasedThenDestroyed,
    }

    [Theory]
    [InlineData(Leaving.ObjectDestroyed)]
    [InlineData(Leaving.ReleasedThenDestroyed)]
    public void An_agent_destroyed_mid_walk_and_mid_show_leaves_no_listener_task_or_walker_behind(Leaving leaving)
    {
        // Three speed steps give levels 0 to 2, which leaves one further change to make after the
        // agent is gone.
        var kind = Kind(Walking(), 1f, 1.25f, 1.5f);
        var agent = _w.Spawn(kind, new Vector3(0f, 0f, -10f));
        var follower = agent.Controller!;
        var notes = agent.Notifications!;
        var stack = agent.GetComponent<TestStack>()!;
        _w.Run(0.5f);
        kind.SpeedLevel = 1;
        _w.Run(0.5f);
        Assert.True(agent.isChangingCharacter);
        // The single listener is the running WalkStep, which proves there is something to clean up
        // before the agent leaves.
        Assert.Equal(1, WalkStep.LineChanged.ListenerCount);

        if (leaving == Leaving.ReleasedThenDestroyed) agent.Destroy();
        SceneObject.Destroy(agent.SceneObject);
        _w.Run(0.1f);
        // Read after the destruction, so the comparison below isolates the level change that
        // follows it.
        var levelBefore = agent._speedLevel;
        kind.SpeedLevel = 2;
        // Long enough for the show to have ended if it were still running, so a leftover task or
        // tween would get the chance to touch the destroyed agent.
        _w.Run(5f);

        Assert.False(agent.IsAlive());
        Assert.Null(agent.AgentAI);
        // WalkStep unsubscribes in StateExit only, its StateEnd being empty, so zero here means
        // the interrupted state was really exited.
        Assert.Equal(0, WalkStep.LineChanged.ListenerCount);
        Assert.Equal(0, agent.OnOrderUpdated.ListenerCount + agent.OnDestinationReached.ListenerCount + stack.OnCarryUpdated.ListenerCount);
        Assert.DoesNotContain(follower, Nav.Followers);
        Assert.Empty(notes.Rows);
        Assert.Equal(levelBefore, agent._speedLevel);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, _w.Errors);
    }

    [Fact]
    public void Every_walker_of_a_kind_hears_its_level_change_until_it_leaves()
    {
        var kind = Kind(Walking(), 1f, 1.25f, 1.5f);
        var first = _w.Spawn(kind, new Vector3(0f, 0f, -10f));
        var second = _w.Spawn(kind, new Vector3(2f, 0f, -10f));
        _w.Run(0.5f);
        kind.SpeedLevel = 1;
        // No time is run between the write and this check: both agents take the level within the
        // setter call.
        Assert.Equal((1, 1), (first._speedLevel, second._speedLevel));

        first.Destroy();
        SceneObject.Destroy(first.SceneObject);
        _w.Run(0.1f);
        kind.SpeedLevel = 2;
        // The departed agent keeps level 1 while the remaining one moves to 2, so one agent's
        // leaving must not cut off the others of its kind.
        Assert.Equal((1, 2), (first._speedLevel, second._speedLevel));
        Assert.Equal(0, _w.Errors);
    }

    [Fact]
    public void An_agent_without_a_definition_walks_and_leaves_like_a_truck()
    {
        var agent = _w.Spawn(null, Vector3.Zero, AgentType.WORKER);

        Assert.Null(agent.AgentAI);
        // None of these calls has a definition or behaviour to work with; each must return
        // quietly, as the error count at the end confirms.
        agent.UpdateAgentDefinition();
        agent.OnDefinitionLevelChanged();
        agent.ChangeCharacter(null, "upgrade");
        agent.CancelProcessing();
        agent.OnActivityChange(AIActivity.SNOOZE);
        Assert.Equal(0, agent.GetMissingProductCount(null));
        agent.MoveTo(new Vector3(3f, 0f, 0f), 0f);
        _w.RunUntil(() => !agent.mover!.IsMoving, 10f, "the truck's arrival");
        agent.Destroy();
        SceneObject.Destroy(agent.SceneObject);
        _w.Run(0.1f);

        Assert.False(agent.isChangingCharacter);
        // The agent may stop up to 0.3 short of the target at 3. The range also catches a wait
        // that ended before the agent had moved, since X would then still be 0.
        Assert.InRange(agent.Transform.Position.X, 2.7f, 3.1f);
        Assert.Equal(0, _w.Errors);
    }

    /// <summary>
    /// Speed gains are shown as a percentage of the old step: 1 to 1.25 gives 25, and 1 to 1.125
    /// gives 12.5, shown as 12. From 0 there is no ratio to show, so the text is the plain word.
    /// Capacity shows the old value and the difference, 4 and 2 for a step to 6. When both rise,
    /// only the speed text appears.
    /// </summary>
    public static TheoryData<float, float, int, int, int, int, string> Upgrades => new()
    {
        // speed track from, to; capacity track from, to; levels bought; the notification
        { 1f, 1.25f, 4, 6, 1, 0, "+ 25%" },
        { 1f, 1.125f, 4, 6, 1, 0, "+ 12%" },
        { 0f, 1f, 4, 6, 1, 0, "upgrade" },
        { 1f, 1.25f, 4, 6, 0, 1, "4 <color=#33DB47>+ 2" },
        { 1f, 1.25f, 4, 6, 1, 1, "+ 25%" },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void A_bought_step_shows_what_it_added_over_the_agent_and_applies_both_levels(float speedFrom, float speedTo, int capacityFrom, int capacityTo, int speedLevel, int capacityLevel, string expected)
    {
        var kind = Kind(Walking(0f), speedFrom, speedTo);
        kind.CapacityLevels = new List<AgentDefinition.ValueLevel> { AgentsFixture.Step(capacityFrom, 5), AgentsFixture.Step(capacityTo) };
        var agent = _w.Spawn(kind, Vector3.Zero);

        // Both levels land with one announcement, as a restored record followed by a purchase would.
        kind.Load(new SaveAgentDefinition { levelSpeed = speedLevel, levelCapacity = capacityLevel });
        // In the capacity-only row this writes level 0 over level 0, and the notification is still
        // expected.
        kind.SpeedLevel = speedLevel;
        _w.Run(2.5f);

        // Comparing the whole list also requires that a double upgrade produces a single row.
        Assert.Equal(new[] { expected }, agent.Notifications!.Rows);
        Assert.Equal((speedLevel, capacityLevel), (agent._speedLevel, agent._capacityLevel));
        Assert.Equal(Agent.SpeedBase * kind.SpeedFactor, agent.Controller!.MaxSpeed, 4);
    }

    [Fact]
    public void Orders_stacks_and_hand_overs_tell_the_bubbles_every_change()
    {
        var agent = _w.Spawn(Kind(Walking(0f)), Vector3.Zero);
        var stack = agent.GetComponent<TestStack>()!;
        var updates = 0;
        agent.OnOrderUpdated.AddListener(() => updates++);
        var flyer = Stations.LeafFixture.Kind("flyer");
        var badge = Stations.LeafFixture.Kind("badge");
        var order = new Order();
        order.Add(flyer, 3, false);
        order.Add(badge, 1, false);
        var quest = new QuestData();

        agent.Order = order;
        // Assigning the same order again counts as a change, as the total below requires.
        agent.Order = order;
        // A null product reaches neither the stack nor the update count; the quest is assigned
        // only afterwards, so its count covers just the two real flyers.
        agent.TransferProduct(null, 0f);
        agent.Quest = quest;
        agent.TransferProduct(Stations.LeafFixture.MakeProduct(flyer, null, 0.2f), 0f);
        agent.TransferProduct(Stations.LeafFixture.MakeProduct(flyer, null, 0.2f), 0.06f);

        // Four fits one update for each order write and one for each real product. No time is run,
        // so the 0.06 delay on the second flyer does not hold its update back.
        Assert.Equal(4, updates);
        Assert.Equal(2, quest.productTransferCount);
        // Three flyers ordered less two handed over leaves 1; the badge is untouched at 1.
        Assert.Equal((1, 1), (agent.GetMissingProductCount(flyer), agent.GetMissingProductCount(badge)));
        agent.TransferProduct(Stations.LeafFixture.MakeProduct(flyer, null, 0.2f), 0f);
        agent.TransferProduct(Stations.LeafFixture.MakeProduct(flyer, null, 0.2f), 0f);
        // Four flyers against an order of three gives 3 - 4 = -1: the result is not clamped at
        // zero, so callers must expect a surplus as a negative number.
        Assert.Equal(-1, agent.GetMissingProductCount(flyer));
        Assert.Equal(4, stack.Items.Count);
    }

    [Fact]
    public void An_order_in_hand_puts_every_ordered_product_on_the_stack_at_once()
    {
        var agent = _w.Spawn(Kind(Walking(0f)), Vector3.Zero);
        var stack = agent.GetComponent<TestStack>()!;
        var sign = Stations.LeafFixture.Kind("sign");
        var template = Stations.LeafFixture.MakeProduct(sign, _w.Templates.Transform, 0.2f);
        // The ordered products are made from this template, which sits under the inactive
        // Templates object and must itself stay off the stack.
        sign.Template = template;
        var order = new Order();
        order.Add(sign, 2, false);
        var updates = 0;
        agent.OnOrderUpdated.AddListener(() => updates++);

        agent.AddOrderInHand(order);

        Assert.Same(order, agent.Order);
        Assert.Equal(2, stack.Items.Count);
        Assert.All(stack.Items, p => Assert.Same(sign, p.Definition));
        Assert.DoesNotContain(template, stack.Items);
        Assert.Equal(2, updates);
    }

    [Fact]
    public void A_newer_sitting_call_replaces_one_still_waiting_for_its_delay()
    {
        var agent = _w.Spawn(Kind(Walking(0f)), Vector3.Zero);
        var animator = agent.animator!;

        agent.SetAnimationParameter(Agent.ParamSitting, true, 1f, new Vector3(0f, 0.2f, 0f));
        _w.Run(0.5f);
        // The first call is due at 1.0 second and this one at 0.7. Were the first still pending,
        // it would fire last and leave the agent sitting and raised by 0.2, so the checks after 2
        // seconds would fail.
        agent.SetAnimationParameter(Agent.ParamSitting, false, 0.2f, Vector3.Zero);
        _w.Run(1.5f);

        Assert.False(animator.GetBool(Agent.ParamSitting));
        Assert.Equal(Vector3.Zero, agent.Model!.LocalPosition);
        agent.SetAnimationParameter(Agent.ParamSitting, true, 0f, new Vector3(0f, 0.2f, 0f));
        // With a delay of 0 the flag is set before the call returns, while the model's offset is
        // checked only after half a second.
        Assert.True(animator.GetBool(Agent.ParamSitting));
        _w.Run(0.5f);
        Assert.Equal(0.2f, agent.Model.LocalPosition.Y, 3);
        agent.SetAnimationParameter("", false, 0f, Vector3.Zero);
        Assert.True(animator.GetBool(Agent.ParamSitting));
    }

    [Fact]
    public void Only_an_agent_being_served_passes_a_cancellation_to_its_station()
    {
        var agent = _w.Spawn(Kind(Walking(4f)), Vector3.Zero);
        _w.Run(0.2f);

        agent.CancelProcessing();

        // The agent is walking, not being processed, so the cancellation must leave its current
        // state in place and log nothing.
        Assert.IsType<WalkStep>(agent.AgentAI!.CurrentAIState);
        Assert.Equal(0, _w.Errors);
    }
}
