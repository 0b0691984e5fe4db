using System.Collections;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A pooled interface particle that flies from a point of its layer to a counter, then returns to its pool.</summary>
public class WorldToUIParticle : PoolableUI
{
    public float flightTime = 0.6f;

    [NotContent] private Vector2 _from;
    [NotContent] private Vector2 _to;
    [NotContent] private Action? _onStart;
    [NotContent] private Action? _onEnd;
    [NotContent] private ParticleTargetUI? _target;

    /// <summary>Waits <paramref name="delay"/>, runs the start action, flies and runs the end action on arrival.</summary>
    public void Init(float delay, Vector2 source, Vector2 target, Action? callbackStart, Action? callbackEnd, ParticleTargetUI? particleTargetUI)
    {
        _from = source;
        _to = target;
        _onStart = callbackStart;
        _onEnd = callbackEnd;
        _target = particleTargetUI;
        Place(source, 0f);
        StopAllRoutines();
        StartRoutine(Fly(delay));
    }

    private IEnumerator Fly(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        _onStart?.Invoke();
        var elapsed = 0f;
        while (elapsed < flightTime)
        {
            elapsed += Time.Delta;
            var t = Math.Clamp(elapsed / flightTime, 0f, 1f);
            Place(Arc(t), 1f);
            yield return null;
        }
        if (_target.IsAlive()) _target!.Blink();
        var onEnd = _onEnd;
        _onEnd = null;
        _onStart = null;
        onEnd?.Invoke();
        Destroy();
    }

    // A gentle sideways arc that speeds up into the counter.
    private Vector2 Arc(float t)
    {
        var eased = t * t;
        var side = new Vector2(_to.Y - _from.Y, _from.X - _to.X) * 0.2f;
        return Vector2.Lerp(_from, _to, eased) + side * (4f * t * (1f - t));
    }

    private void Place(Vector2 local, float scale)
    {
        if (rectTransform is { } rect) rect.AnchoredPosition = local;
        else Transform.LocalPosition = new Vector3(local, 0f);
        Transform.LocalScale = new Vector3(scale <= 0f ? 0.6f : 1f);
    }

    public override void Destroy()
    {
        StopAllRoutines();
        _onStart = null;
        _onEnd = null;
        base.Destroy();
    }
}
