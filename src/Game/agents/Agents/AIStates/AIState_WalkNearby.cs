using System.Numerics;

namespace Vantrel.Idle;

/// <summary>A short stroll to a random walkable point near a place.</summary>
public class AIState_WalkNearby : AIState
{
    public AIState? nextState;
    public bool destinationReached;
    public PosDir? targetPosDir;
    public bool turnOnEnd;

    public AIState_WalkNearby(Vector3 position, float radius, AIState? nextState, bool turnOnEnd)
    {
        this.nextState = nextState;
        this.turnOnEnd = turnOnEnd;
        targetPosDir = new PosDir(position);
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
