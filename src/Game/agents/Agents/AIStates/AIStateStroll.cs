using Engine;

namespace Vantrel.Idle;

/// <summary>The shared walk of the stroll states: go to one place, face it if asked, then take the next state.</summary>
public abstract class AIStateStroll : AIState
{
    public AIState? nextState;
    public bool destinationReached;
    public PosDir? targetPosDir;
    public bool turnOnEnd;

    private readonly Action<Agent, bool> _onDestinationReached;
    private Agent? _listenedAgent;

    protected AIStateStroll(AIState? nextState, bool turnOnEnd)
    {
        this.nextState = nextState;
        this.turnOnEnd = turnOnEnd;
        _onDestinationReached = OnDestinationReached;
    }

    /// <summary>Makes a kept stroll ready for another plan, as a new one would be.</summary>
    protected void Reset(AIState? next, bool turn)
    {
        RemoveDestinationListener();
        nextState = next;
        turnOnEnd = turn;
        destinationReached = false;
    }

    /// <summary>Listens for the body's arrival; the caller then starts the walk.</summary>
    protected void ListenForArrival(Agent body)
    {
        body.OnDestinationReached.AddListener(_onDestinationReached);
        _listenedAgent = body;
    }

    public override AIState? StateRun(AgentAI agent) => destinationReached ? nextState : null;

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
        this.nextState = null;
        RemoveDestinationListener();
        if (agent.Agent.IsAlive()) agent.Agent!.MoveStop();
    }

    public override void StateEnd(AgentAI agent, AgentAI? agentSource) => RemoveDestinationListener();

    public override string ToString() => AIStatePlaces.Label("Walk", nextState);

    private void OnDestinationReached(Agent agent, bool reached)
    {
        if (agent.IsAlive() && turnOnEnd) AIStatePlaces.Face(agent, targetPosDir);
        destinationReached = true;
        nextState ??= new AIState_Decision();
    }

    private void RemoveDestinationListener()
    {
        _listenedAgent?.OnDestinationReached.RemoveListener(_onDestinationReached);
        _listenedAgent = null;
    }
}
