using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The patience timer over a guest: counts down while the guest is handed to a station, and pops out when time is up.</summary>
public class AgentTimerBubble : Component
{
    public const float ShowTime = 0.8f;
    public const float HideTime = 0.3f;

    public Text? textTimer;
    [NotContent] private Camera? MainCamera;
    [NotContent] private bool _shown;
    [NotContent] private Agent? agent;
    /// <summary>The canvas that pops and turns; the bubble's own object when not set.</summary>
    [Field] private Transform? _canvas = null;
    [NotContent] private AIState_Process? stateQueue;

    [NotContent] private AgentAI? _ai;
    [NotContent] private long _shownSeconds = -1;
    [NotContent] private readonly Action _onStateChanged;
    [NotContent] private readonly Action _onHidden;

    public AgentTimerBubble()
    {
        _onStateChanged = OnAIStateChanged;
        _onHidden = () => SceneObject.SetActive(false);
    }

    public Agent? Agent => agent;

    /// <summary>Whether the timer counts as shown: set when its pop-in starts, cleared when its pop-out starts.</summary>
    public bool IsShown => _shown;

    /// <summary>The text now on the timer.</summary>
    public string Text => textTimer?.Value ?? "";

    private Transform Canvas => _canvas ?? Transform;

    public void Init(Agent agent)
    {
        Release();
        this.agent = agent;
        MainCamera = Camera.Main;
        _ai = agent.AgentAI;
        _ai?.OnAIStateChanged.AddListener(_onStateChanged);
        _shown = false;
        stateQueue = null;
        SceneObject.SetActive(false);
    }

    private void OnAIStateChanged()
    {
        if (!Canvas.IsAlive()) return;
        if (_ai?.CurrentAIState is AIState_Process process)
        {
            stateQueue = process;
            _shownSeconds = -1;
            // Without a spawn rule (workers) there is no patience to count down.
            if (agent?.SpawnItem is not null)
            {
                Show();
                Count();
            }
        }
        else
        {
            stateQueue = null;
            Hide(0f);
        }
    }

    protected override void LateUpdate()
    {
        if (stateQueue is null) return;
        Count();
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (MainCamera.IsAlive()) CameraFacing.Face(Canvas, MainCamera!);
    }

    // The whole seconds left, written only when they change; out of time, the timer pops out.
    private void Count()
    {
        if (stateQueue is null) return;
        var patience = agent?.SpawnItem?.PatienceInQueue ?? 0f;
        var remaining = patience - stateQueue.TimeInState.TotalSeconds;
        if (remaining > 0)
        {
            var seconds = (long)remaining;
            if (seconds != _shownSeconds && textTimer is not null)
            {
                _shownSeconds = seconds;
                textTimer.Value = TimerText(seconds);
            }
        }
        else Hide(0f);
    }

    // Every waiting guest's timer ticks once a second: the texts of the first hour are made once and shared.
    private static readonly string?[] Seconds = new string?[3600];
    private static System.Globalization.CultureInfo? _secondsCulture;

    /// <summary>The short text of a whole number of seconds left.</summary>
    public static string TimerText(long seconds)
    {
        if (seconds is < 0 or >= 3600) return Utilities.SpanToTimeShort(TimeSpan.FromSeconds(seconds));
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _secondsCulture))
        {
            Array.Clear(Seconds);
            _secondsCulture = culture;
        }
        return Seconds[seconds] ??= Utilities.SpanToTimeShort(TimeSpan.FromSeconds(seconds));
    }

    public void Show()
    {
        if (_shown) return;
        _shown = true;
        SceneObject.SetActive(true);
        Tweens.Kill(Canvas);
        Canvas.LocalScale = Vector3.Zero;
        Tweens.Scale(Canvas, new Vector3(0.01f), ShowTime).SetEase(Ease.OutElastic);
    }

    public void Hide(float delay)
    {
        if (!_shown) return;
        _shown = false;
        Tweens.Kill(Canvas);
        Tweens.Scale(Canvas, Vector3.Zero, HideTime).SetEase(Ease.InBack).SetDelay(delay).OnComplete(_onHidden);
    }

    public void Destroy()
    {
        Release();
        Tweens.Kill(Canvas);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        _ai?.OnAIStateChanged.RemoveListener(_onStateChanged);
        _ai = null;
        agent = null;
        stateQueue = null;
    }
}

/// <summary>A count-and-time bubble for a writer: "count/max" signed and the time left while it sits at its desk.</summary>
public class AgentWriterBubble : Component
{
    public Text? textAmount;
    public Text? textTimer;
    [NotContent] private Camera? MainCamera;
    [NotContent] private bool _shown;
    [Field] private Transform? _canvas = null;
    [NotContent] private readonly Action _onHidden;
    [NotContent] private readonly Action _onProcessItem;
    [NotContent] private AgentWriter? _writer;
    [NotContent] private float _startedAt;
    [NotContent] private long _shownSeconds = -1;

    public AgentWriterBubble()
    {
        _onHidden = () => SceneObject.SetActive(false);
        _onProcessItem = OnProcessItem;
    }

    public bool IsShown => _shown;

    /// <summary>The writer followed, or none.</summary>
    public AgentWriter? Writer => _writer;

    public string AmountText => textAmount?.Value ?? "";

    public string TimerText => textTimer?.Value ?? "";

    private Transform Canvas => _canvas ?? Transform;

    public void Init(AgentWriter agent)
    {
        Release();
        _writer = agent;
        agent.OnProcessItem.AddListener(_onProcessItem);
        MainCamera = Camera.Main;
        _shown = false;
        SceneObject.SetActive(false);
    }

    /// <summary>The writer sat down: the count starts at what it has signed and the clock at its signing time.</summary>
    public void OnSigningStarted()
    {
        if (_writer is not { } writer) return;
        _startedAt = Time.Now;
        _shownSeconds = -1;
        SetAmount(writer.processCount, writer.processingCountMax);
        Count();
        Show();
    }

    private void OnProcessItem()
    {
        if (_writer is { } writer) SetAmount(writer.processCount, writer.processingCountMax);
    }

    public void SetAmount(int count, int max)
    {
        if (textAmount is not null) textAmount.Value = string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0}/{1}", count, max);
    }

    public void SetTime(float timeLeft)
    {
        if (textTimer is not null) textTimer.Value = AgentTimerBubble.TimerText((long)Math.Max(0f, timeLeft));
    }

    // The whole seconds left of the signing time, written only when they change.
    private void Count()
    {
        if (_writer is not { } writer || textTimer is null) return;
        var seconds = (long)Math.Max(0f, writer.SigningTime - (Time.Now - _startedAt));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        textTimer.Value = AgentTimerBubble.TimerText(seconds);
    }

    public void Show()
    {
        if (_shown) return;
        _shown = true;
        SceneObject.SetActive(true);
        Tweens.Kill(Canvas);
        Canvas.LocalScale = Vector3.Zero;
        Tweens.Scale(Canvas, new Vector3(0.01f), AgentTimerBubble.ShowTime).SetEase(Ease.OutElastic);
    }

    public void Hide(float delay)
    {
        if (!_shown) return;
        _shown = false;
        Tweens.Kill(Canvas);
        Tweens.Scale(Canvas, Vector3.Zero, AgentTimerBubble.HideTime).SetEase(Ease.InBack).SetDelay(delay).OnComplete(_onHidden);
    }

    public void Destroy()
    {
        Release();
        Tweens.Kill(Canvas);
    }

    protected override void LateUpdate()
    {
        if (_shown) Count();
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (MainCamera.IsAlive()) CameraFacing.Face(Canvas, MainCamera!);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        _writer?.OnProcessItem.RemoveListener(_onProcessItem);
        _writer = null;
    }
}
