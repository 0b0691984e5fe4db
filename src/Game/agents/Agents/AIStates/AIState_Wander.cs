using Engine;

namespace Vantrel.Idle;

/// <summary>A walk to a random place of the world's wander area.</summary>
public class AIState_Wander : AIState
{
    public AIState? nextState;
    public bool destinationReached;
    public PosDir? targetPosDir;
    public bool turnOnEnd;

    private readonly Action<Agent, bool> _onDestinationReached;
    private Agent? _listenedAgent;

    public AIState_Wander(AIState? nextState, bool turnOnEnd)
    {
        this.nextState = nextState;
        this.turnOnEnd = turnOnEnd;
        _onDestinationReached = OnDestinationReached;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        destinationReached = false;
        if (agent.Agent is not { } body) return;
        body.OnDestinationReached.AddListener(_onDestinationReached);
        _listenedAgent = body;
        var place = new PosDir();
        var manager = ControllerGame.AgentManager;
        if (manager.IsAlive() && manager!.GetWanderDestination(ref place, true))
        {
            targetPosDir = place;
            body.MoveTo(place.position, 0f);
            return;
        }
        Log.Warning(string.Format(AIState_WorkerWalkUpTo.CannotTravel, ToString(), "", nextState?.ToString() ?? ""), body);
        destinationReached = true;
        nextState ??= new AIState_Decision();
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
