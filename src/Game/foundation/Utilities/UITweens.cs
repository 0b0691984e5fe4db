using Engine;

namespace Vantrel.Utils;

/// <summary>
/// The small tween runner the foundation's UI pieces use until the engine's tweens are merged:
/// float tweens tagged with a target, killed by target, ticked at the engine's tween point.
/// </summary>
public sealed class UITweens : IFrameSystem
{
    private readonly List<UITween> _running = new();
    private readonly List<UITween> _free = new();

    public int Order => SystemOrder.Tweens;

    public static UITweens Instance => Runtime.Current.Service<UITweens>();

    public int Count => _running.Count;

    /// <summary>Starts a tween of <paramref name="duration"/> seconds after <paramref name="delay"/>; <paramref name="step"/> receives the eased progress.</summary>
    public UITween Start(object target, float duration, float delay, Action<float> step, Action? complete = null,
        Ease ease = Ease.OutQuad, bool unscaled = false)
    {
        var t = _free.Count > 0 ? _free[^1] : new UITween();
        if (_free.Count > 0) _free.RemoveAt(_free.Count - 1);
        t.Reset(target, duration, delay, step, complete, ease, unscaled);
        _running.Add(t);
        return t;
    }

    /// <summary>Stops every tween tagged with <paramref name="target"/> without completing it.</summary>
    public int Kill(object? target)
    {
        if (target is null) return 0;
        var killed = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Alive && ReferenceEquals(t.Target, target)) { t.Alive = false; killed++; }
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < _running.Count; i++)
            if (_running[i].Alive && ReferenceEquals(_running[i].Target, target)) return true;
        return false;
    }

    public void Tick()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (t.Alive) t.Advance(t.Unscaled ? Time.UnscaledDelta : Time.Delta);
        }
        var write = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Alive) _running[write++] = t;
            else { t.Clear(); _free.Add(t); }
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}
