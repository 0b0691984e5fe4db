/*
 * Holds the timing and callbacks of one tween, which the runner resets, advances each tick and
 * clears for reuse once it is no longer alive.
 */
using Engine;

namespace Vantrel.Utils;

/// <summary>One running tween of <see cref="UITweens"/>.</summary>
public sealed class UITween
{
    private float _duration;
    private float _delay;
    private float _elapsed;
    private Action<float>? _step;
    private Action? _complete;
    private Ease _ease;

    public object? Target { get; private set; }
    public bool Alive { get; internal set; }
    public bool Unscaled { get; private set; }

    internal void Reset(object target, float duration, float delay, Action<float> step, Action? complete, Ease ease, bool unscaled)
    {
        Target = target;
        _duration = duration;
        _delay = delay;
        _elapsed = 0;
        _step = step;
        _complete = complete;
        _ease = ease;
        Unscaled = unscaled;
        Alive = true;
    }

    /// <summary>
    /// Only lowers the flag; a later tick recycles the object, so a handle kept beyond that may
    /// control another tween.
    /// </summary>
    public void Kill() => Alive = false;

    internal void Advance(float dt)
    {
        _elapsed += dt;
        if (_elapsed < _delay) return;
        // With delay 0.5, duration 2 and 1.5 elapsed, progress is 0.5.
        var p = _duration <= 0 ? 1f : Math.Clamp((_elapsed - _delay) / _duration, 0f, 1f);
        _step?.Invoke(Easing.Evaluate(_ease, p));
        // The step may kill its own tween, in which case completion is not reported.
        if (p < 1f || !Alive) return;
        Alive = false;
        _complete?.Invoke();
    }

    internal void Clear()
    {
        Target = null;
        _step = null;
        _complete = null;
    }
}
