namespace Vantrel.Idle;

/// <summary>The end of a plan: asks the behaviour for a new decision.</summary>
public class AIState_Decision : AIState
{
    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
    }

    public override AIState? StateRun(AgentAI agent)
    {
        agent.NewDecision();
        return null;
    }

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
    }

    public override string ToString() => "[Decision]";
}
