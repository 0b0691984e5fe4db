namespace Vantrel.Idle;

/// <summary>Leaves the world: the agent goes from the registry and its object is destroyed.</summary>
public class AIState_Exit : AIState
{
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

    public override string ToString() => "[Exit]";
}
