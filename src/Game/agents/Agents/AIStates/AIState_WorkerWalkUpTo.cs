namespace Vantrel.Idle;

/// <summary>Follows another agent and hands it what its order still lacks.</summary>
public class AIState_WorkerWalkUpTo : AIState
{
    public Agent? target;
    public AIState? nextState;

    public AIState_WorkerWalkUpTo(Agent? agent) => target = agent;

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
