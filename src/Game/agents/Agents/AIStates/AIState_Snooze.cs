namespace Vantrel.Idle;

/// <summary>A timed pause that then calls back.</summary>
public class AIState_Snooze : AIState
{
    public float time = 1f;
    private readonly Action? _callback;

    public AIState_Snooze(Action? callback) => _callback = callback;

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    public override AIState? StateRun(AgentAI agent) => null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }
}
