using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A HUD counter: shows one resource as a short number and counts to each new amount.</summary>
public class ResourceUI : BaseBehaviour
{
    public const float COUNT_TIME = 0.3f;
    public const float DEBUG_CASH_ADD = 1000f;
    public const float DEBUG_CASH_TAKE = 100f;

    public ResourceDef? Resource;
    public Text? text;
    public Image? icon;
    protected float _value;
    protected Tween _tweenValue;
    protected ParticleTargetUI? particleTarget;

    private ResourceDef? _subscribed;
    private Action<bool, float>? _onChanged;
    private Func<float>? _getShown;
    private Action<float>? _setShown;
    private string? _shownText;
    private float _shownKey = float.NaN;

    /// <summary>The value the counter shows now (the animated one while counting).</summary>
    public float Value => _value;

    /// <summary>Where fly-to-counter particles land; none when the counter has no such child.</summary>
    public ParticleTargetUI? ParticleTarget => particleTarget;

    protected override void Awake()
    {
        base.Awake();
        particleTarget = GetComponentInChildren<ParticleTargetUI>();
    }

    public virtual void Init()
    {
        // Bound again (the map's pooled bar is), the counter must leave its earlier resource first.
        Unsubscribe();
        // Children built after this component woke are looked at once more here.
        if (!particleTarget.IsAlive()) particleTarget = GetComponentInChildren<ParticleTargetUI>();
        if (Resource is null) return;
        _onChanged ??= OnChanged;
        Resource.OnChanged.AddListener(_onChanged);
        _subscribed = Resource;
        UpdateValue(Resource.Amount);
    }

    public virtual void Init(ResourceDef? resource)
    {
        Resource = resource;
        Init();
    }

    /// <summary>Shows the resource's amount: at once, or counted over 0.3 s after <paramref name="delay"/>.</summary>
    public virtual void OnChanged(bool animate, float delay)
    {
        if (Resource is null) return;
        // A count still running would overwrite the new amount with its stale target.
        _tweenValue.Kill();
        if (!animate)
        {
            UpdateValue(Resource.Amount);
            return;
        }
        _getShown ??= () => _value;
        _setShown ??= UpdateValue;
        _tweenValue = Tweens.To(_getShown, _setShown, Resource.Amount, COUNT_TIME).SetDelay(delay).SetTarget(Transform);
    }

    public virtual void UpdateValue(float value)
    {
        _value = value;
        SetText(text, value);
    }

    /// <summary>Test click: in debug builds adds 1000 cash, or takes 100 with the left shift key held.</summary>
    public virtual void OnClick()
    {
        if (!Debug.IsDebugBuild || Resource is null) return;
        Resource.Add(Input.GetKey(Key.LeftShift) ? -DEBUG_CASH_TAKE : DEBUG_CASH_ADD, false, 0f);
    }

    /// <summary>The short form of a shown amount, rounded half to even first.</summary>
    public static string Format(float value) => Utilities.ToShortFormat(MathF.Round(value, MidpointRounding.ToEven));

    // The label is rebuilt only when its text changes, so a counter at rest costs nothing a frame.
    protected void SetText(Text? label, float value)
    {
        if (label is null) return;
        var key = MathF.Round(value, MidpointRounding.ToEven);
        if (key == _shownKey && ReferenceEquals(label.Value, _shownText)) return;
        _shownKey = key;
        _shownText = Utilities.ToShortFormat(key);
        label.Value = _shownText;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null && _onChanged is not null) _subscribed.OnChanged.RemoveListener(_onChanged);
        _subscribed = null;
    }

    protected override void OnDestroy()
    {
        _tweenValue.Kill();
        Unsubscribe();
        base.OnDestroy();
    }
}
