namespace Vantrel.Idle;

/// <summary>Walks to the end of a station's waiting line, following it as it changes, then goes on.</summary>
public class AIState_WalkTo : AIState
{
    public AIState? nextState;
    public bool hasQueueChanged;
    public bool destinationReached;
    public PosDir? targetPosDir;

    public AIState_WalkTo(Station? station, AIState? nextState)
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
