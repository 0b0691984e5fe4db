using Engine;

namespace Vantrel.Idle;

/// <summary>A worker walks to the place where it works a station.</summary>
public class AIState_WorkerWalkTo : AIState
{
    public AIState? nextState;
    public bool destinationReached;
    public PosDir? targetPosDir;
    // Its own place object, written again on every walk.
    private PosDir? _ownPlace;
    public float targetRadius = 0.1f;

    private readonly Action<Agent, bool> _onDestinationReached;
    private Agent? _listenedAgent;

    /// <summary>A walk to be armed with <see cref="Set"/>.</summary>
    internal AIState_WorkerWalkTo() => _onDestinationReached = OnDestinationReached;

    public AIState_WorkerWalkTo(Station? station, AIState? nextState)
    {
        this.station = station;
        this.nextState = nextState;
        _onDestinationReached = OnDestinationReached;
        if (station is null) Log.Error(AIState_WalkTo.NoStation);
    }

    /// <summary>Makes a kept walk ready for another plan, as a new one would be.</summary>
    public AIState_WorkerWalkTo Set(Station? station, AIState? nextState)
    {
        RemoveDestinationListener();
        this.station = station;
        this.nextState = nextState;
        destinationReached = false;
        targetRadius = 0.1f;
        if (station is null) Log.Error(AIState_WalkTo.NoStation);
        return this;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        destinationReached = false;
        var body = agent.Agent;
        if (body is null) return;
        if (!station.IsAlive())
        {
            // A worker told to leave a world without an exit station is taken out at once; other walks count as arrived.
            if (nextState is AIState_Exit) AIState_Exit.Remove(body);
            else destinationReached = true;
            return;
        }
        body.OnDestinationReached.AddListener(_onDestinationReached);
        _listenedAgent = body;
        if (station!.WorkArea.IsAlive())
        {
            targetPosDir = station.WorkArea!.GetPosDir(_ownPlace ??= new PosDir());
            targetRadius = station.WorkArea.WorkerRadius;
        }
        else
        {
            _ownPlace ??= new PosDir();
            _ownPlace.position = station.Transform.Position;
            _ownPlace.rotation = System.Numerics.Quaternion.Identity;
            targetPosDir = _ownPlace;
            targetRadius = 1f;
        }
        body.MoveTo(targetPosDir.position, targetRadius);
    }

    public override AIState? StateRun(AgentAI agent) => destinationReached ? nextState : null;

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
        this.nextState = null;
        station = null;
        RemoveDestinationListener();
        if (agent.Agent.IsAlive()) agent.Agent!.MoveStop();
    }

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
        RemoveDestinationListener();
        station = null;
    }

    public override string ToString() => AIStatePlaces.Label("WorkerWalk", nextState);

    private void OnDestinationReached(Agent agent, bool reached)
    {
        AIStatePlaces.Face(agent, targetPosDir);
        destinationReached = true;
    }

    private void RemoveDestinationListener()
    {
        _listenedAgent?.OnDestinationReached.RemoveListener(_onDestinationReached);
        _listenedAgent = null;
    }
}
