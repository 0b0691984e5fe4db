using Engine;

namespace Vantrel.Utils;

/// <summary>Base of the interface components: keeps its own UI rectangle and logs with a "#Type# " prefix.</summary>
public class BaseBehaviour : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The component's transform when it is a UI rectangle; null otherwise or before creation.</summary>
    public RectTransform? rectTransform => _rectTransform;

    protected override void Awake() => _rectTransform = Transform as RectTransform;

    protected override void OnDestroy()
    {
        if (_rectTransform is not null) Tweens.Kill(_rectTransform);
        _rectTransform = null;
    }

    public virtual void Log(string msg) => D.Log(this, msg);

    public virtual void LogWarning(string msg) => D.LogWarning(this, msg);
}
