using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A side button that follows one agent of the world: shown while that agent is being processed at a station, with a
/// countdown of its time there; a click points the camera at it.
/// </summary>
public abstract class AgentSideButton : ButtonSideBase
{
    public Text? timerText;
    [NotContent] protected Agent? _agent;
    [NotContent] protected AIState_Process? stateQueue;

    [NotContent] private Action? _onStateChanged;
    [NotContent] private Action<Agent>? _onAdded;
    [NotContent] private Action<Agent>? _onRemoved;
    [NotContent] private AgentManager? _manager;
    [NotContent] private long _shownSeconds = long.MinValue;

    public Agent? FollowedAgent => _agent;

    protected override void Awake()
    {
        base.Awake();
        Hide(false);
    }

    public virtual void Init()
    {
        Unsubscribe();
        _manager = ControllerGame.AgentManager;
        if (_manager is not null)
        {
            _onAdded ??= OnAgentAdded;
            _onRemoved ??= OnAgentRemoved;
            _manager.OnAgentAdded.AddListener(_onAdded);
            _manager.OnAgentRemoved.AddListener(_onRemoved);
        }
        SetAgent(FirstFollowable());
    }

    /// <summary>Whether this button follows the agent.</summary>
    protected abstract bool Accepts(Agent agent);

    /// <summary>The seconds the followed agent may spend in its processing state.</summary>
    protected abstract float CountdownTotal { get; }

    public virtual void SetAgent(Agent? agent)
    {
        if (agent is null)
        {
            if (_agent.IsAlive()) Unfollow(_agent!);
            _agent = null;
        }
        else if (Accepts(agent))
        {
            if (_agent.IsAlive() && _agent != agent) Unfollow(_agent!);
            _agent = agent;
            _onStateChanged ??= OnAIStateChanged;
            agent.AgentAI?.OnAIStateChanged.RemoveListener(_onStateChanged);
            agent.AgentAI?.OnAIStateChanged.AddListener(_onStateChanged);
            Follow(agent);
        }
        OnAIStateChanged();
    }

    protected virtual void Follow(Agent agent)
    {
    }

    protected virtual void Unfollow(Agent agent)
    {
        if (_onStateChanged is not null) agent.AgentAI?.OnAIStateChanged.RemoveListener(_onStateChanged);
    }

    public void OnAIStateChanged()
    {
        if (_agent.IsAlive() && _agent!.AgentAI?.CurrentAIState is AIState_Process process)
        {
            stateQueue = process;
            Show(true);
        }
        else
        {
            stateQueue = null;
            Hide(true);
        }
    }

    public void OnAgentAdded(Agent agent)
    {
        if (_agent.IsAlive()) return;
        SetAgent(FirstFollowable());
    }

    public void OnAgentRemoved(Agent agent)
    {
        if (_agent.IsAlive() && _agent == agent) SetAgent(null);
    }

    public override void Click()
    {
        if (_agent.IsAlive()) ControllerGame.Tutorial?.SetFocus(_agent!.Transform, 0f, 1f, -1f);
        base.Click();
    }

    protected override void Update()
    {
        if (!_agent.IsAlive() || stateQueue is null || timerText is null) return;
        var remaining = TimeSpan.FromSeconds(CountdownTotal) - stateQueue.TimeInState;
        if (remaining <= TimeSpan.Zero) return;
        // The label is rewritten only when the shown second changes, so the countdown allocates once a second.
        var seconds = (long)remaining.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timerText.Value = CountdownText(seconds);
    }

    // A countdown shows the same few hundred seconds over and over: each one's text is made once and shared by every button.
    [ThreadStatic] private static SharedTexts? _countdownTexts;

    /// <summary>The whole seconds left as the countdown shows them, the same text object each time for the same second.</summary>
    public static string CountdownText(long seconds) =>
        (_countdownTexts ??= new SharedTexts()).Get(seconds, seconds, static (_, s) => Utilities.SpanToTimeShort(TimeSpan.FromSeconds(s)));

    public void Destroy() => Unsubscribe();

    protected override void OnDestroy()
    {
        Destroy();
        if (_agent.IsAlive()) Unfollow(_agent!);
        _agent = null;
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (_manager is not null)
        {
            if (_onAdded is not null) _manager.OnAgentAdded.RemoveListener(_onAdded);
            if (_onRemoved is not null) _manager.OnAgentRemoved.RemoveListener(_onRemoved);
        }
        _manager = null;
    }

    private Agent? FirstFollowable()
    {
        var people = ControllerGame.AgentManager?.People;
        if (people is null) return null;
        for (var i = 0; i < people.Count; i++)
            if (people[i].IsAlive() && Accepts(people[i])) return people[i];
        return null;
    }
}
