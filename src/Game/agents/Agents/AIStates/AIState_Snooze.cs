namespace Vantrel.Idle;

/// <summary>A timed pause that then calls back, on every run until the callback moves the agent on.</summary>
public class AIState_Snooze : AIState
{
    public float time = 1f;
    private Action? _callback;

    public AIState_Snooze(Action? callback) => _callback = callback;

    /// <summary>Makes a kept snooze ready for another plan, as a new one with this callback would be.</summary>
    public AIState_Snooze Set(Action? callback)
    {
        _callback = callback;
        time = 1f;
        return this;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        if (agent.Agent is { AgentType: AgentType.GUEST, SpawnItem: { } rule }) time = rule.SnoozeDuration.GetRandom();
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    public override AIState? StateRun(AgentAI agent)
    {
        if (TimeInState.TotalSeconds > time) _callback?.Invoke();
        return null;
    }

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }
}
