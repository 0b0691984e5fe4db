using System.Collections;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A pooled 3-D particle that flies from a point to a (possibly moving) target, then returns to its pool.</summary>
public class WorldParticle : Poolable
{
    public const string POOL_KEY_BILL = "BillParticle";

    public float flightTime = 0.4f;

    [NotContent] private Vector3 _origin;
    [NotContent] private Vector3 _targetPoint;
    [NotContent] private Transform? _target;
    [NotContent] private Action? _onEnd;
    [NotContent] private Action? _onStart;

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
        StartRoutine(Fly(delay));
        return this;
    }

    private IEnumerator Fly(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        _onStart?.Invoke();
        var elapsed = 0f;
        while (elapsed < flightTime)
        {
            elapsed += Time.Delta;
            if (_target.IsAlive()) _targetPoint = _target!.Position;
            Transform.Position = Vector3.Lerp(_origin, _targetPoint, Math.Clamp(elapsed / flightTime, 0f, 1f));
            yield return null;
        }
        _onEnd?.Invoke();
        Destroy();
    }
}
