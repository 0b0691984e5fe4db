/*
 * Entering subscribes to the body's arrival event and the station queue's change event, and the
 * handlers do little more than raise flags that StateRun reads. StateRun turns a raised queue flag
 * into a fresh MoveTo, and a raised arrival flag into the next state. Leaving drops the
 * subscriptions and the station, so a kept instance needs Set before it is entered again;
 * otherwise it takes the path for a missing station.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>Walks to the end of a station's waiting line, following it as it changes, then goes on.</summary>
public class AIState_WalkTo : AIState
{
    public const string NoStation = "NO STATION DEFINED";

    public AIState? nextState;
    public bool hasQueueChanged;
    public bool destinationReached;
    public PosDir? targetPosDir;

    /// <summary>
    /// Both delegates are made once, so adding and removing listeners on later walks allocates no
    /// new ones.
    /// </summary>
    private readonly Action _onQueueChanged;
    private readonly Action<Agent, bool> _onDestinationReached;
    /// <summary>
    /// The queue actually subscribed to is remembered, so removal still finds it after station is
    /// cleared or replaced.
    /// </summary>
    private StationQueue? _listenedQueue;
    private Agent? _listenedAgent;

    public AIState_WalkTo(Station? station, AIState? nextState)
    {
        this.station = station;
        this.nextState = nextState;
        _onQueueChanged = OnQueueChanged;
        _onDestinationReached = OnDestinationReached;
        if (station is null) Log.Warning(NoStation);
    }

    /// <summary>Makes a kept walk ready for another plan, as a new one would be.</summary>
    public AIState_WalkTo Set(Station? station, AIState? nextState)
    {
        // Old subscriptions go first, or events from the previous plan could raise the flags reset
        // below.
        RemoveQueueListener();
        RemoveDestinationListener();
        this.station = station;
        this.nextState = nextState;
        hasQueueChanged = false;
        destinationReached = false;
        if (station is null) Log.Warning(NoStation);
        return this;
    }

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        destinationReached = false;
        var body = agent.Agent;
        if (!station.IsAlive())
        {
            ArriveWithoutStation(agent);
            return;
        }
        if (body is not null)
        {
            body.OnDestinationReached.AddListener(_onDestinationReached);
            _listenedAgent = body;
        }
        if (station!.Queue.IsAlive())
        {
            station.Queue!.OnQueueChanged.AddListener(_onQueueChanged);
            _listenedQueue = station.Queue;
        }
        // Raised without any real change so that the first StateRun issues the initial move, also
        // for a station without a queue.
        hasQueueChanged = true;
    }

    public override AIState? StateRun(AgentAI agent)
    {
        // Arrival is tested first, so a queue change pending at the same moment does not restart a
        // finished walk.
        if (destinationReached) return nextState;
        if (!hasQueueChanged) return null;
        hasQueueChanged = false;
        var body = agent.Agent;
        if (body is null || !station.IsAlive()) return null;
        // A station without a line is walked to as a place.
        targetPosDir = station!.Queue.IsAlive()
            ? AIStatePlaces.CopyInto(targetPosDir, station.Queue!.GetPosDirLast())
            : new PosDir(station.Transform.Position, station.Transform.Rotation);
        body.MoveTo(targetPosDir.position, 0f);
        return null;
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
        RemoveQueueListener();
        this.nextState = null;
        station = null;
        RemoveDestinationListener();
        if (agent.Agent.IsAlive()) agent.Agent!.MoveStop();
    }

    /// <summary>
    /// Unlike StateExit, this neither stops the body nor clears nextState.
    /// </summary>
    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
        RemoveQueueListener();
        RemoveDestinationListener();
        station = null;
    }

    public override string ToString() => AIStatePlaces.Label("Walk", nextState);

    // A leaving agent whose world has no exit station is taken out at once; any other walk without one counts as arrived.
    private void ArriveWithoutStation(AgentAI agent)
    {
        if (nextState is AIState_Exit)
        {
            if (agent.Agent is { } body) AIState_Exit.Remove(body);
            return;
        }
        destinationReached = true;
        nextState ??= new AIState_Decision();
    }

    /// <summary>
    /// The reached argument is not read: either value ends the walk.
    /// </summary>
    private void OnDestinationReached(Agent agent, bool reached)
    {
        AIStatePlaces.Face(agent, targetPosDir);
        destinationReached = true;
        nextState ??= new AIState_Decision();
    }

    /// <summary>
    /// Three changes between two runs still cost one MoveTo.
    /// </summary>
    private void OnQueueChanged() => hasQueueChanged = true;

    private void RemoveQueueListener()
    {
        // Clearing the field makes a repeated call do nothing, as when Set follows StateExit.
        _listenedQueue?.OnQueueChanged.RemoveListener(_onQueueChanged);
        _listenedQueue = null;
    }

    private void RemoveDestinationListener()
    {
        _listenedAgent?.OnDestinationReached.RemoveListener(_onDestinationReached);
        _listenedAgent = null;
    }
}
