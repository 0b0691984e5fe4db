using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A short stroll to a random walkable point near a place.</summary>
public class AIState_WalkNearby : AIState
{
    public AIState? nextState;
    public bool destinationReached;
    public PosDir? targetPosDir;
    public bool turnOnEnd;

    private readonly Action<Agent, bool> _onDestinationReached;
    private Agent? _listenedAgent;

    public AIState_WalkNearby(Vector3 position, float radius, AIState? nextState, bool turnOnEnd)
    {
        this.nextState = nextState;
        this.turnOnEnd = turnOnEnd;
        _onDestinationReached = OnDestinationReached;
        var offset = Rng.InsideUnitCircle * radius;
        var point = new Vector3(position.X + offset.X, position.Y, position.Z + offset.Y);
        if (Nav.NearestWalkable(point, out var node) && node.Walkable) point = node.Position;
        targetPosDir = new PosDir(point);
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        destinationReached = false;
        if (agent.Agent is not { } body) return;
        body.OnDestinationReached.AddListener(_onDestinationReached);
        _listenedAgent = body;
        body.MoveTo(targetPosDir!.position, 0f);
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
