/*
 * Exercises an agent's behaviour in a headless world whose time moves only when a test runs it.
 * Each test spawns a walker whose definition carries an ErrandAI; Spawn initialises the agent and
 * makes the first decision before it returns. The test then writes an activity, asks for a
 * decision or forces a state. Writing an activity leaves the current state alone, while
 * NewDecision and GoToState can replace it. States append to the behaviour's Journal, so order is
 * checked by comparing that list. xUnit creates the class anew for each test, which gives each one
 * its own host.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentCoreHost;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

/// <summary>An agent's own behaviour copy: its activity, its decisions and the chain of states they enter.</summary>
public class AgentCoreBehaviourTests : IDisposable
{
    private readonly AgentCoreHost _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the behaviour the agent runs, which is a copy of the one in its definition, so a test
    /// must look here for journal and counters.
    /// </summary>
    private static ErrandAI Errand(Agent agent) => (ErrandAI)agent.AgentAI!;

    [Fact]
    public void A_decision_runs_its_chain_of_states_in_order_and_the_last_one_asks_for_the_next_decision()
    {
        var asset = new ErrandAI { Target = new Vector3(4f, 0f, 0f), Pause = 2f, InitialActivity = AIActivity.GATHER };
        var agent = _w.Spawn(Kind(asset), Vector3.Zero);
        var ai = Errand(agent);
        // The copy matters because a run changes Journal, Done and Decisions; on a shared asset,
        // one agent's finished errand would make the next agent stay put.
        Assert.NotSame(asset, ai);
        Assert.Same(agent, ai.Agent);

        _w.RunUntil(() => ai.CurrentAIState is PauseStep, 10f, "the pause");
        var arrived = _w.Host.Clock.UtcNow;
        _w.RunUntil(() => ai.CurrentAIState is StayStep, 10f, "the errand's end");
        var paused = _w.Host.Clock.UtcNow - arrived;

        // The second GATHER decision finds Done already set and enters StayStep, which ends the
        // loop. The decision state in between adds no line of its own, only the one NewDecision
        // writes.
        Assert.Equal(new[] { "decide GATHER", "walk enter", "walk exit", "pause enter", "pause exit", "decide GATHER", "stay" }, ai.Journal);
        // walk, pause, decision and stay: each change announced once
        Assert.Equal(4, ai.StateChanges);
        // PauseStep goes on once its time exceeds 2 seconds, so the gap cannot be shorter; the
        // extra 0.1 leaves room for the step in which that is noticed.
        Assert.InRange(paused.TotalSeconds, 2.0, 2.1);
        Assert.Equal(2, ai.Decisions);
        Assert.Empty(asset.Journal);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(4f, 0f, 0f)), 0f, 0.3f);
    }

    [Fact]
    public void The_initial_activity_is_written_at_init_and_each_write_is_heard_without_deciding()
    {
        var agent = _w.Spawn(Kind(new ErrandAI { InitialActivity = AIActivity.RECEIVE }), Vector3.Zero);
        var ai = Errand(agent);
        var heard = new List<AIActivity>();
        // Listening starts after Spawn, so the initial RECEIVE is not in the list. The repeated
        // PAY must be, since a write is announced even when the value stays the same.
        ai.OnActivityChange.AddListener(heard.Add);

        ai.Activity = AIActivity.PAY;
        ai.Activity = AIActivity.PAY;
        _w.Run(0.2f);

        Assert.Equal(new[] { AIActivity.PAY, AIActivity.PAY }, heard);
        Assert.Equal(new[] { "decide RECEIVE" }, ai.Journal);
        // ErrandAI has no case for RECEIVE, so its one decision entered no state.
        Assert.Null(ai.CurrentAIState);
    }

    [Fact]
    public void A_station_steers_a_walking_guest_home_by_writing_its_activity_and_asking_for_a_decision()
    {
        var asset = new ErrandAI { Target = new Vector3(8f, 0f, 0f), Exit = new Vector3(0f, 0f, -6f), InitialActivity = AIActivity.GATHER };
        var agent = _w.Spawn(Kind(asset), Vector3.Zero);
        var ai = Errand(agent);
        _w.Run(1f);
        var walk = Assert.IsType<WalkStep>(ai.CurrentAIState);

        ai.Activity = AIActivity.EXIT;
        // The write alone must not end the walk; the switch comes with NewDecision below.
        Assert.Same(walk, ai.CurrentAIState);
        ai.NewDecision();
        _w.RunUntil(() => ai.CurrentAIState is StayStep, 15f, "the way out");

        // "decide EXIT" precedes "walk exit" because NewDecision journals before it calls
        // GoToState. The old walk has to exit before the new one enters, or its MoveStop would
        // halt the way out.
        Assert.Equal(new[] { "decide GATHER", "walk enter", "decide EXIT", "walk exit", "leave enter", "leave exit", "stay" }, ai.Journal);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(0f, 0f, -6f)), 0f, 0.3f);
        // The abandoned walk dropped its arrival listener on exit, so reaching the exit point does
        // not mark it as reached.
        Assert.False(walk.Reached);
    }

    [Fact]
    public void The_behaviour_waits_while_the_character_change_show_runs_and_goes_on_after_it()
    {
        var kind = Kind(new ErrandAI { Target = new Vector3(0f, 0f, 6f), InitialActivity = AIActivity.GATHER }, 1f, 1.25f);
        var agent = _w.Spawn(kind, Vector3.Zero);
        var ai = Errand(agent);
        var stack = agent.GetComponent<TestStack>()!;
        _w.Run(0.5f);

        // Raising the kind's level from 0 to 1 selects the 1.25 speed step and starts the show on
        // its living agent.
        kind.SpeedLevel = 1;
        _w.Run(0.1f);
        Assert.True(agent.isChangingCharacter);
        Assert.True((agent.IsPaused, agent.Immovable, stack.Shown) == (true, true, false));
        _w.Run(3.5f);
        // About 3.6 seconds into the show the same kind of state is still current, and the new
        // speed is already set on the follower.
        Assert.IsType<WalkStep>(ai.CurrentAIState);
        Assert.Equal(1.25f * Agent.SpeedBase, agent.Controller!.MaxSpeed, 4);
        _w.Run(1f);

        Assert.False(agent.isChangingCharacter);
        Assert.True((agent.IsPaused, agent.Immovable, stack.Shown, agent.mover!.UpdateRotation) == (false, false, true, true));
        _w.RunUntil(() => ai.CurrentAIState is PauseStep, 10f, "the walk's end after the show");
    }

    [Fact]
    public void Snoozing_shows_the_snooze_effect_and_any_other_activity_stops_it()
    {
        var agent = _w.Spawn(Kind(new ErrandAI { InitialActivity = AIActivity.RECEIVE }), Vector3.Zero);
        var ai = Errand(agent);
        var effect = agent.psSnooze!;
        Assert.False(effect.IsPlaying);

        ai.Activity = AIActivity.SNOOZE;
        _w.Run(0.2f);
        Assert.True(effect.IsEmitting);
        // Repeating SNOOZE is announced again, and that must not switch the effect off.
        ai.Activity = AIActivity.SNOOZE;
        Assert.True(effect.IsEmitting);
        ai.Activity = AIActivity.GATHER;

        Assert.False(effect.IsEmitting);
    }

    [Fact]
    public void The_timer_bubble_shows_while_the_agent_is_handed_to_a_station()
    {
        var agent = _w.Spawn(Kind(new ErrandAI { Target = new Vector3(2f, 0f, 0f), InitialActivity = AIActivity.GATHER }), Vector3.Zero);
        var ai = Errand(agent);
        // a guest: only a spawn rule gives patience to count down
        agent.SpawnItem = new SpawnItem { PatienceInQueue = 30f };
        var timer = agent.TimerBubble!;
        Assert.False(timer.IsShown);

        // Forces the state directly, without a decision and with no station, replacing the walk
        // that Spawn began.
        ai.GoToState(new AIState_Process(null, Station.ProcessType.COLLECT));
        Assert.True(timer.IsShown);
        agent.CancelProcessing();
        ai.GoToState(new StayStep());

        Assert.False(timer.IsShown);
        Assert.Equal(0, _w.Errors);
    }
}
