using Engine;

namespace Vantrel.Idle;

/// <summary>Walks the agent into a station's waiting line and moves it up place by place until it stands at the front.</summary>
public class AIState_Queue : AIState
{
    public bool hasQueueChanged;
    public PosDir? targetPosDir;
    public AIState? nextState;
    public bool inQueue;
    public bool hasReachedDestination;
    public float patience;

    public AIState_Queue(Station? station, AIState? nextState)
    {
        this.station = station;
        this.nextState = nextState;
    }

    public bool InQueue => inQueue;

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
