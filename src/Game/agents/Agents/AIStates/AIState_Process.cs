using Engine;

namespace Vantrel.Idle;

/// <summary>The agent is handed to the station and waits there until the station calls back.</summary>
public class AIState_Process : AIState
{
    public Station.ProcessType type;

    private readonly Action<Agent> _onProcessed;

    public AIState_Process(Station? station, Station.ProcessType type)
    {
        this.station = station;
        this.type = type;
        _onProcessed = OnProcessed;
    }

    public Station.ProcessType Type => type;

    /// <summary>Makes a kept process state ready for another plan, as a new one would be.</summary>
    public AIState_Process Set(Station? station, Station.ProcessType type)
    {
        this.station = station;
        this.type = type;
        return this;
    }

    /// <summary>Asks the station for service; asking again while a request is open changes nothing.</summary>
    public void Process(AgentAI agent)
    {
        if (!station.IsAlive() || !agent.Agent.IsAlive()) return;
        StationRequest.Queue(station!, agent.Agent!, _onProcessed, type);
    }

    /// <summary>The station's callback: the agent decides again, unless it has already left this state.</summary>
    public void OnProcessed(Agent agent)
    {
        if (!agent.IsAlive() || agent.AgentAI is not { } ai) return;
        // A guest sent home or out of patience mid-service has decided already; deciding again would count it twice.
        if (!ReferenceEquals(ai.CurrentAIState, this)) return;
        ai.NewDecision();
    }

    public void CancelProcessing(Agent agent)
    {
        if (station.IsAlive()) station!.CancelProcessing(agent);
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        if (previousState is not AIState_Queue) LeaveLine(agent);
        Process(agent);
    }

    public override void StateExit(AgentAI agent, AIState? nextState) => LeaveLine(agent);

    public override AIState? StateRun(AgentAI agent) => null;

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
        LeaveLine(agent);
        station = null;
    }

    public override string ToString() => string.Format("[Process {0} {1}]", type, station?.Id);

    private void LeaveLine(AgentAI agent)
    {
        if (station.IsAlive() && station!.Queue.IsAlive() && agent.Agent is { } body) station.Queue!.QueueExited(body);
    }
}
