/*
 * Checks the state machine under every agent behaviour: how states are entered, run and left, when
 * a decision is asked for, and what is announced. Two small doubles stand in for game logic:
 * PlanAI enters whatever state its Plan returns, and Step writes its calls into a journal shared
 * by the test. Behaviour() builds the pair of agent and behaviour, and the tests call GoToState
 * and RunStates themselves. Comparing the whole journal checks the order of the calls as well as
 * their presence.
 */
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

public class BehaviourFrameworkTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A behaviour whose decision enters the state it is handed.</summary>
    private sealed class PlanAI : AgentAI
    {
        /// <summary>
        /// With no Plan, a decision is counted but passes null to GoToState, which leaves the
        /// current state in place.
        /// </summary>
        public Func<AIState?>? Plan;
        public int Decisions;

        public override void NewDecision()
        {
            Decisions++;
            GoToState(Plan?.Invoke());
        }
    }

    /// <summary>A state that writes its calls into the journal and goes where it is told.</summary>
    private sealed class Step : AIState
    {
        private readonly string _name;
        private readonly List<string> _journal;
        /// <summary>
        /// What StateRun returns each time; a test can set it to the step itself to stay, or to
        /// another step to move on.
        /// </summary>
        public AIState? Next;

        public Step(string name, List<string> journal)
        {
            _name = name;
            _journal = journal;
        }

        /// <summary>
        /// The first state has no predecessor, so null is written as "none".
        /// </summary>
        public override void StateEnter(AgentAI agent, AIState? previousState) => _journal.Add($"{_name} enter from {previousState?.ToString() ?? "none"}");

        public override void StateExit(AgentAI agent, AIState? nextState) => _journal.Add($"{_name} exit to {nextState}");

        public override AIState? StateRun(AgentAI agent)
        {
            _journal.Add($"{_name} run");
            return Next;
        }

        public override void StateEnd(AgentAI agent, AgentAI? agentSource)
        {
        }

        public override string ToString() => _name;
    }

    private (PlanAI ai, Agent agent) Behaviour()
    {
        var agent = new SceneObject("Guest").AddComponent<Agent>();
        // Instantiate gives a separate copy, and Init ties it to the agent before any state is
        // entered.
        var ai = SceneObject.Instantiate(new PlanAI { Name = "Guest" });
        ai.Init(agent);
        // Announcements go into the same journal as the state calls, so a test can see that
        // "changed" comes after the exit and the enter.
        ai.OnAIStateChanged.AddListener(() => _journal.Add("changed"));
        return (ai, agent);
    }

    [Fact]
    public void Going_to_a_state_exits_the_old_one_stamps_and_enters_the_new_one_then_announces_it()
    {
        var (ai, agent) = Behaviour();
        var walk = new Step("walk", _journal);
        var queue = new Step("queue", _journal);

        ai.GoToState(walk);
        ((ManualClock)_f.Host.Runtime.Clock).Advance(3.0);
        ai.GoToState(queue);

        Assert.Equal(new[] { "walk enter from none", "changed", "walk exit to queue", "queue enter from walk", "changed" }, _journal);
        Assert.Same(queue, ai.CurrentAIState);
        Assert.Same(agent, ai.Agent);
        // Each state is stamped on entry, 3 seconds apart. The manual clock stands still between
        // the two reads, so the difference is exactly 3, and leaving walk hasn't cleared its
        // stamp.
        Assert.Equal(TimeSpan.FromSeconds(3), walk.TimeInState - queue.TimeInState);
    }

    [Fact]
    public void Going_to_no_state_changes_nothing_and_announces_nothing()
    {
        var (ai, _) = Behaviour();
        var walk = new Step("walk", _journal);
        ai.GoToState(walk);
        // Cleared so that the entry into walk doesn't count; an empty journal then means no exit,
        // enter or announcement.
        _journal.Clear();

        ai.GoToState(null);

        Assert.Empty(_journal);
        Assert.Same(walk, ai.CurrentAIState);
    }

    [Fact]
    public void Each_frame_runs_the_state_and_switches_only_to_another_state()
    {
        var (ai, _) = Behaviour();
        // Running before any state has been entered must do nothing and not throw.
        ai.RunStates();
        var walk = new Step("walk", _journal);
        var leave = new Step("leave", _journal);
        ai.GoToState(walk);
        _journal.Clear();

        // A state that returns itself is run again without an exit or enter, which would restart
        // its timer.
        walk.Next = walk;
        ai.RunStates();
        walk.Next = leave;
        ai.RunStates();

        Assert.Equal(new[] { "walk run", "walk run", "walk exit to leave", "leave enter from walk", "changed" }, _journal);
    }

    [Fact]
    public void A_decision_state_asks_for_a_new_plan_which_is_entered_at_once()
    {
        var (ai, _) = Behaviour();
        var snooze = new Step("snooze", _journal);
        ai.Plan = () => snooze;
        var decision = new AIState_Decision();
        ai.GoToState(decision);
        _journal.Clear();

        // One call leads from the decision state through NewDecision into snooze. The journal has
        // a single "changed" and no "snooze run", so the new state is entered once and first runs
        // on a later call.
        ai.RunStates();

        Assert.Equal(1, ai.Decisions);
        Assert.Same(snooze, ai.CurrentAIState);
        Assert.Equal(new[] { "snooze enter from [Decision]", "changed" }, _journal);
    }

    [Fact]
    public void Every_write_of_the_activity_is_announced_and_only_a_new_activity_decides()
    {
        var (ai, _) = Behaviour();
        var heard = new List<AIActivity>();
        ai.OnActivityChange.AddListener(heard.Add);

        // Writing the same value twice is announced twice, yet neither write asks for a decision;
        // NewActivity does both.
        ai.Activity = AIActivity.PAY;
        ai.Activity = AIActivity.PAY;
        Assert.Equal(0, ai.Decisions);
        ai.NewActivity(AIActivity.EXIT);

        Assert.Equal(new[] { AIActivity.PAY, AIActivity.PAY, AIActivity.EXIT }, heard);
        Assert.Equal((AIActivity.EXIT, 1), (ai.Activity, ai.Decisions));
    }

    [Fact]
    public void State_timers_run_on_the_wall_clock_also_while_the_game_is_paused()
    {
        var (ai, _) = Behaviour();
        var queue = new Step("queue", _journal);
        ai.GoToState(queue);
        // The scale is global, so the finally block restores it even when an assertion fails;
        // otherwise later tests would run in frozen time.
        Time.Scale = 0f;
        try
        {
            var gameTime = Time.Now;
            _f.Step(10);
            ((ManualClock)_f.Host.Runtime.Clock).Advance(90.0);
            Assert.Equal(gameTime, Time.Now);
            // The half second of room is for whatever the ten stepped frames add to the 90
            // seconds.
            Assert.InRange(queue.TimeInState.TotalSeconds, 90.0, 90.5);
        }
        finally
        {
            Time.Scale = 1f;
        }
    }

    [Fact]
    public void Each_agent_works_on_its_own_copy_and_a_released_copy_forgets_everything()
    {
        var asset = new PlanAI { Name = "Guest", InitialActivity = AIActivity.GATHER, Behaviour = AIBehaviour.GUEST };
        var (first, _) = Behaviour();
        var second = SceneObject.Instantiate(asset);
        var heard = 0;
        // Listens on the second copy only, so any activity written to the first would show up here
        // if the two shared an event.
        second.OnActivityChange.AddListener(_ => heard++);

        first.Activity = AIActivity.EXIT;
        first.GoToState(new Step("walk", _journal));
        first.Destroy();
        // A write after the release must neither throw nor reach a listener.
        first.Activity = AIActivity.PAY;

        Assert.Equal((AIActivity.GATHER, AIBehaviour.GUEST, 0), (second.InitialActivity, second.Behaviour, heard));
        Assert.Null(first.CurrentAIState);
        Assert.Null(first.Agent);
        // Behaviour() had added a listener to OnAIStateChanged, so the zero shows that Destroy
        // removed it.
        Assert.Equal(0, first.OnActivityChange.ListenerCount + first.OnAIStateChanged.ListenerCount);
    }
}
