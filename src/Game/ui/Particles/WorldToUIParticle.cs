using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A pooled interface particle that flies from a point of its layer to a counter, then returns to its pool.</summary>
public class WorldToUIParticle : PoolableUI
{
    public float flightTime = 0.6f;

    private Vector2 _from;
    private Vector2 _to;
    private Action? _onStart;
    private Action? _onEnd;
    private ParticleTargetUI? _target;
    private float _wait;
    private float _elapsed;
    private bool _flying;
    private bool _started;

    /// <summary>Waits <paramref name="delay"/>, runs the start action, flies and runs the end action on arrival.</summary>
    public void Init(float delay, Vector2 source, Vector2 target, Action? callbackStart, Action? callbackEnd, ParticleTargetUI? particleTargetUI)
    {
        _from = source;
        _to = target;
        _onStart = callbackStart;
        _onEnd = callbackEnd;
        _target = particleTargetUI;
        _wait = delay;
        _elapsed = 0f;
        _started = false;
        _flying = true;
        Place(source, 0f);
    }

    // Advanced by the frame rather than a routine, so a stream of particles allocates nothing as it flies.
    protected override void Update()
    {
        if (!_flying) return;
        var dt = Time.Delta;
        if (!_started)
        {
            _wait -= dt;
            if (_wait > 0f) return;
            _started = true;
            _onStart?.Invoke();
            if (!_flying) return;
            dt = 0f;
        }
        _elapsed += dt;
        var t = Math.Clamp(_elapsed / flightTime, 0f, 1f);
        Place(Arc(t), 1f);
        if (t < 1f) return;
        if (_target.IsAlive()) _target!.Blink();
        var onEnd = _onEnd;
        Destroy();
        onEnd?.Invoke();
    }

    // A gentle sideways arc that speeds up into the counter.
    private Vector2 Arc(float t)
    {
        var side = new Vector2(_to.Y - _from.Y, _from.X - _to.X) * 0.2f;
        return Vector2.Lerp(_from, _to, t * t) + side * (4f * t * (1f - t));
    }

    private void Place(Vector2 local, float scale)
    {
        if (rectTransform is { } rect) rect.AnchoredPosition = local;
        else Transform.LocalPosition = new Vector3(local, 0f);
        Transform.LocalScale = new Vector3(scale <= 0f ? 0.6f : 1f);
    }

    public override void Destroy()
    {
        _flying = false;
        _onStart = null;
        _onEnd = null;
        _target = null;
        base.Destroy();
    }
}
