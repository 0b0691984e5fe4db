using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A pooled 3-D particle that flies from a point to a (possibly moving) target, then returns to its pool.</summary>
public class WorldParticle : Poolable
{
    public const string POOL_KEY_BILL = "BillParticle";

    public float flightTime = 0.4f;

    private Vector3 _origin;
    private Vector3 _targetPoint;
    private Transform? _target;
    private Action? _onEnd;
    private Action? _onStart;

    public WorldParticle Init(Vector3 origin, Vector3 target, float delay, Action? onEnd, Action? onStart) =>
        Begin(origin, target, null, delay, onEnd, onStart);

    public WorldParticle Init(Vector3 origin, Transform target, float delay, Action? onEnd, Action? onStart) =>
        Begin(origin, target.Position, target, delay, onEnd, onStart);

    private WorldParticle Begin(Vector3 origin, Vector3 targetPoint, Transform? target, float delay, Action? onEnd, Action? onStart)
    {
        _origin = origin;
        _targetPoint = targetPoint;
        _target = target;
        _onEnd = onEnd;
        _onStart = onStart;
        Transform.Position = origin;
        StopAllRoutines();
        // Stepped from Update rather than a routine, so a flight allocates nothing.
        _flying = true;
        _waiting = delay > 0f;
        _startAt = Time.Now + delay;
        _beganFrame = Time.Frame;
        _elapsed = 0f;
        if (!_waiting) Lift();
        return this;
    }

    private bool _flying;
    private bool _waiting;
    private float _startAt;
    private float _elapsed;
    private int _beganFrame;
    private int _steppedFrame = -1;

    protected override void Update()
    {
        if (!_flying || _steppedFrame == Time.Frame) return;
        if (_waiting)
        {
            if (Time.Now < _startAt - 1e-5f || Time.Frame <= _beganFrame) return;
            _waiting = false;
            Lift();
            return;
        }
        Step();
    }

    private void Lift()
    {
        _onStart?.Invoke();
        if (_flying) Step();
    }

    private void Step()
    {
        _steppedFrame = Time.Frame;
        if (_elapsed >= flightTime)
        {
            _flying = false;
            _onEnd?.Invoke();
            Destroy();
            return;
        }
        _elapsed += Time.Delta;
        if (_target.IsAlive()) _targetPoint = _target!.Position;
        Transform.Position = Vector3.Lerp(_origin, _targetPoint, Math.Clamp(_elapsed / flightTime, 0f, 1f));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _flying = false;
    }
}
