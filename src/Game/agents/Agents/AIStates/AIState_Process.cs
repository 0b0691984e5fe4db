using Engine;

namespace Vantrel.Idle;

/// <summary>The agent is handed to the station and waits there until the station calls back.</summary>
public class AIState_Process : AIState
{
    public Station.ProcessType type;

    public AIState_Process(Station? station, Station.ProcessType type)
    {
        this.station = station;
        this.type = type;
    }

    public Station.ProcessType Type => type;

    public void Process(AgentAI agent)
    {
    }

    public void OnProcessed(Agent agent)
    {
    }

    public void CancelProcessing(Agent agent)
    {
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

    public override string ToString() => string.Format("[Process {0} {1}]", type, station?.Id);
}
