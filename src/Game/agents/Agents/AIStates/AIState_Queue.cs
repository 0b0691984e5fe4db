using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Walks the agent into a station's waiting line and moves it up place by place until it stands at the front.</summary>
public class AIState_Queue : AIState
{
    public const float SamePlaceDistance = 0.1f;
    public const float SeatDelay = 0.5f;

    public bool hasQueueChanged;
    public PosDir? targetPosDir;
    public AIState? nextState;
    public bool inQueue;
    public bool hasReachedDestination;
    public float patience;

    // Kept past exit: the seating after an arrival also holds while the following process state is current.
    private AIState? _followingState;
    private readonly Action _onQueueChanged;
    private readonly Action<Agent, bool> _onDestinationReached;
    private StationQueue? _listenedQueue;
    private Agent? _listenedAgent;

    public AIState_Queue(Station? station, AIState? nextState)
    {
        this.station = station;
        this.nextState = nextState;
        _followingState = nextState;
        _onQueueChanged = OnQueueChanged;
        _onDestinationReached = OnDestinationReached;
    }

    public bool InQueue => inQueue;

    /// <summary>Makes a kept line state ready for another plan, as a new one would be.</summary>
    public AIState_Queue Set(Station? station, AIState? nextState)
    {
        RemoveListeners();
        this.station = station;
        this.nextState = nextState;
        _followingState = nextState;
        hasQueueChanged = false;
        inQueue = false;
        hasReachedDestination = false;
        return this;
    }

    private StationQueue? Queue => station.IsAlive() && station!.Queue.IsAlive() ? station.Queue : null;

    public override void StateEnter(AgentAI agent, AIState? previousState)
    {
        // What a full line turns the agent to is made as it first lines up, not in the frame a line turns it away.
        PrepareGiveUp(agent);
        if (station is null) return;
        var queue = Queue;
        if (queue is not null)
        {
            queue.OnQueueChanged.AddListener(_onQueueChanged);
            _listenedQueue = queue;
        }
        hasQueueChanged = true;
        inQueue = false;
        hasReachedDestination = false;
        patience = agent.Agent?.SpawnItem?.PatienceInQueue ?? 0f;
    }

    public override void StateExit(AgentAI agent, AIState? nextState)
    {
        this.nextState = null;
        RemoveListeners();
        var body = agent.Agent;
        if (body.IsAlive()) body!.MoveStop();
        // An agent that goes on to be served keeps its place until the process state ends.
        if (nextState is not AIState_Process && body is not null) Queue?.QueueExited(body);
    }

    public override AIState? StateRun(AgentAI agent)
    {
        var queue = Queue;
        var body = agent.Agent;
        if (station is null || queue is null || body is null) return null;

        if (!HasTheSamePos(queue, body) || hasQueueChanged)
        {
            hasQueueChanged = false;
            if (inQueue)
            {
                var place = queue.GetPosDir(body);
                if (place is not null)
                {
                    var level = station!.CurrentLevel;
                    if (level is not null && level.QueueLimit && level.QueueMaxAgentCount >= 0 && queue.IsFull()
                        && place.queueIndex >= level.QueueMaxAgentCount)
                        return GiveUp(agent);
                    WalkToPosition(body, place);
                    place.Slot?.StartAgentApproach(body);
                }
            }
            else
            {
                WalkToPosition(body, queue.GetPosDirLast());
            }
        }

        if (inQueue && hasReachedDestination && targetPosDir is { inQueueFront: true }) return nextState;

        if (patience > 0f && inQueue && hasReachedDestination && TimeInState.TotalSeconds > patience)
        {
            agent.Activity = AgentAI.AIActivity.EXIT;
            body.Order = body.Order;
            agent.NewDecision();
        }
        return null;
    }

    public override void StateEnd(AgentAI agent, AgentAI? agentSource)
    {
        nextState = null;
        RemoveListeners();
        if (agent.Agent is { } body) Queue?.QueueExited(body);
        station = null;
    }

    /// <summary>True without a target or a place in the line; otherwise whether the place stayed within 0.1 of the target.</summary>
    public bool HasTheSamePos(StationQueue queue, Agent agent)
    {
        if (targetPosDir is null) return true;
        var place = queue.GetPosDir(agent);
        if (place is null) return true;
        return Vector3.Distance(place.position, targetPosDir.position) < SamePlaceDistance;
    }

    public void WalkToPosition(Agent agent, PosDir place)
    {
        targetPosDir = AIStatePlaces.CopyInto(targetPosDir, place);
        hasReachedDestination = false;
        RemoveDestinationListener();
        agent.OnDestinationReached.AddListener(_onDestinationReached);
        _listenedAgent = agent;
        agent.MoveTo(targetPosDir.position, 0f);
    }

    // Beyond a full line the agent wanders, snoozes and decides again; the two states are kept for the next time.
    private AIState_Wander? _giveUpWander;
    private AIState_Snooze? _giveUpSnooze;
    private AgentAI? _giveUpFor;
    private Action? _giveUpDecide;

    private void PrepareGiveUp(AgentAI agent)
    {
        if (!ReferenceEquals(_giveUpFor, agent))
        {
            _giveUpFor = agent;
            _giveUpDecide = agent.NewDecision;
        }
        _giveUpSnooze ??= new AIState_Snooze(null);
        _giveUpWander ??= new AIState_Wander(null, true);
    }

    private AIState GiveUp(AgentAI agent)
    {
        PrepareGiveUp(agent);
        _giveUpSnooze = _giveUpSnooze!.Set(_giveUpDecide);
        return _giveUpWander!.Set(_giveUpSnooze, true);
    }

    private void OnQueueChanged() => hasQueueChanged = true;

    private void OnDestinationReached(Agent agent, bool reached) => Arrive(agent);

    private void Arrive(Agent agent)
    {
        hasReachedDestination = true;
        hasQueueChanged = false;
        RemoveDestinationListener();
        if (!inQueue)
        {
            // Patience counts from joining the line, not from setting out for it.
            timeEntered = Clock.UtcNow;
            Queue?.QueueEntered(agent);
            hasQueueChanged = true;
            inQueue = true;
            return;
        }

        var place = targetPosDir;
        if (place is null) return;
        AIStatePlaces.Face(agent, place);
        _seatPosition = place.position;
        _seatRotation = place.rotation;
        _seat = place.Slot;
        agent.SeatLater(this, SeatDelay);
    }

    private Vector3 _seatPosition;
    private Quaternion _seatRotation;
    private StationQueueSlot? _seat;

    /// <summary>A moment after arriving at a place: sits down on a seat there, or stands.</summary>
    internal void Seat(Agent agent)
    {
        var position = _seatPosition;
        var rotation = _seatRotation;
        var seat = _seat;
        _seat = null;
        if (!agent.IsAlive() || !IsStillCurrent(agent)) return;
        if (seat.IsAlive() && seat!.IsSitting)
        {
            agent.Transform.Position = position;
            agent.Transform.Rotation = rotation == default ? Quaternion.Identity : rotation;
            agent.SetAnimationParameter(Agent.ParamSitting, true, seat.DelaySitting, seat.offset);
            agent.Immovable = seat.Immovable;
        }
        else
        {
            agent.Immovable = false;
            agent.SetAnimationParameter(Agent.ParamSitting, false, 0f, Vector3.Zero);
        }
    }

    // An agent that gave up or ran out of patience meanwhile walks on and must not be seated.
    private bool IsStillCurrent(Agent agent)
    {
        var current = agent.AgentAI?.CurrentAIState;
        if (current is null) return false;
        return ReferenceEquals(current, this) || (_followingState is not null && ReferenceEquals(current, _followingState));
    }

    private void RemoveListeners()
    {
        _listenedQueue?.OnQueueChanged.RemoveListener(_onQueueChanged);
        _listenedQueue = null;
        RemoveDestinationListener();
    }

    private void RemoveDestinationListener()
    {
        _listenedAgent?.OnDestinationReached.RemoveListener(_onDestinationReached);
        _listenedAgent = null;
    }
}
