namespace Vantrel.Idle;

/// <summary>A walk to a random place of the world's wander area.</summary>
public class AIState_Wander : AIState
{
    public AIState? nextState;
    public bool destinationReached;
    public PosDir? targetPosDir;
    public bool turnOnEnd;

    public AIState_Wander(AIState? nextState, bool turnOnEnd)
    {
        this.nextState = nextState;
        this.turnOnEnd = turnOnEnd;
    }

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
