namespace Vantrel.Idle;

/// <summary>A worker walks to the place where it works a station.</summary>
public class AIState_WorkerWalkTo : AIState
{
    public AIState? nextState;
    public bool destinationReached;
    public PosDir? targetPosDir;
    public float targetRadius = 0.1f;

    public AIState_WorkerWalkTo(Station? station, AIState? nextState)
    {
        this.station = station;
        this.nextState = nextState;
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
