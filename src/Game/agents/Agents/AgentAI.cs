using Engine;

namespace Vantrel.Idle;

/// <summary>
/// A kind of walker's behaviour: the upper level is its activity, the lower a chain of states that each say, every
/// frame, where to go next. Every agent runs its own copy; others steer it by writing the activity and asking for a
/// new decision.
/// </summary>
public abstract class AgentAI : DataAsset
{
    public enum AIActivity
    {
        GATHER = 0,
        DEPOSIT = 1,
        READ = 2,
        PAY = 3,
        COMPLETE = 4,
        CHAT = 5,
        EXIT = 6,
        SNOOZE = 7,
        RECEIVE = 8,
        PROTEST = 9,
        WANDER = 10,
        PET = 11,
        ACTION = 12,
    }

    public enum AIBehaviour
    {
        GUEST = 0,
        WORKER = 1,
        DOG = 2,
        PROTESTOR = 3,
    }

    public StationTag? stationTagEnter;
    public StationTag? stationTagExit;
    public AIActivity InitialActivity;
    public AIBehaviour Behaviour = AIBehaviour.WORKER;
    [NotContent] public ActivityEvent OnActivityChange = new();
    [NotContent] public Engine.Events.GameEvent OnAIStateChanged = new();

    private AIActivity _activity;
    private AIState? _currentAIState;

    /// <summary>Every write is announced, also of the same value; a write alone decides nothing.</summary>
    public AIActivity Activity
    {
        get => _activity;
        set
        {
            _activity = value;
            OnActivityChange.Invoke(value);
        }
    }

    public Agent? Agent { get; set; }

    public AIState? CurrentAIState => _currentAIState;

    public virtual void Init(Agent agent) => Agent = agent;

    public virtual void NewDecision()
    {
    }

    public void NewActivity(AIActivity activity)
    {
        Activity = activity;
        NewDecision();
    }

    /// <summary>One frame of the current state, switching when it names another state.</summary>
    public void RunStates()
    {
        var current = _currentAIState;
        if (current is null) return;
        var next = current.StateRun(this);
        if (next is not null && !ReferenceEquals(next, current)) GoToState(next);
    }

    public virtual void GoToState(AIState? nextState)
    {
        if (nextState is null) return;
        _currentAIState?.StateExit(this, nextState);
        nextState.timeEntered = Clock.UtcNow;
        var previous = _currentAIState;
        _currentAIState = nextState;
        nextState.StateEnter(this, previous);
        OnAIStateChanged.Invoke();
    }

    /// <summary>
    /// Makes this released copy a fresh copy of <paramref name="asset"/> again, for a walker back from the pool; false
    /// when this kind of behaviour cannot be, and a new copy is made instead.
    /// </summary>
    internal virtual bool Reuse(AgentAI asset) => false;

    /// <summary>The base's fields as a new copy of <paramref name="asset"/> has them.</summary>
    protected void ReuseBase(AgentAI asset)
    {
        stationTagEnter = asset.stationTagEnter;
        stationTagExit = asset.stationTagExit;
        InitialActivity = asset.InitialActivity;
        Behaviour = asset.Behaviour;
        _activity = asset._activity;
        _currentAIState = null;
        Agent = null;
    }

    /// <summary>Releases the copy with its agent: every listener goes, the agent and the state are forgotten.</summary>
    public void Destroy()
    {
        // The state in hand lets go of what it listens to (a station's line) and of its place in it.
        var state = _currentAIState;
        _currentAIState = null;
        state?.StateExit(this, null);
        OnActivityChange.RemoveAllListeners();
        OnAIStateChanged.RemoveAllListeners();
        Agent = null;
        _currentAIState = null;
    }
}
