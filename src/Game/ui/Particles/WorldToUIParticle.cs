using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A pooled interface particle that flies from a point of its layer to a counter on a cubic curve, its speed ramping up
/// from <see cref="SpeedInitial"/> to <see cref="SpeedMax"/>; on arrival the counter blinks.
/// </summary>
public class WorldToUIParticle : PoolableUI
{
    [NotContent] public float timer;
    public float TangentStrengthSource = 1f;
    public float TangentStrengthTarget = 1f;
    public Utils.Range SourceAngle = new(0f, true);
    public Utils.Range TargetAngle = new(180f, true);
    public float SpeedInitial;
    public float SpeedMax = 3f;
    public float Acceleration = 1f;
    public Image? icon;
    public float delayEnd;
    [NotContent] public float speed;
    [NotContent] public Bezier2D bezier;
    [NotContent] public ParticleTargetUI? particleTarget;
    [NotContent] public Action? callbackEnd;
    [NotContent] public Action? callbackStart;
    public Curve positionCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public Curve scaleCurve = Curve.Constant(0f, 1f, 1f);

    private enum Phase { Idle, Waiting, Flying, Ending }

    [NotContent] private Phase _phase;
    [NotContent] private float _wait;
    [NotContent] private int _initFrame = -1;

    /// <summary>Flies from <paramref name="origin"/> to <paramref name="target"/> (the layer's local points) after <paramref name="delay"/> seconds.</summary>
    public WorldToUIParticle Init(float delay, Vector2 origin, Vector2 target, Action? callbackStart, Action? callbackEnd, ParticleTargetUI? particleTarget)
    {
        this.particleTarget = particleTarget;
        this.callbackStart = callbackStart;
        this.callbackEnd = callbackEnd;
        Place(origin);
        speed = SpeedInitial;
        timer = 0f;
        var source = SourceAngle.GetRandom();
        var targetAngle = TargetAngle.GetRandom();
        bezier = new Bezier2D(origin, origin + TangentStrengthSource * rotatedUnitVector2(source),
            target + TangentStrengthTarget * rotatedUnitVector2(targetAngle), target, false);
        Transform.LocalScale = Vector3.Zero;
        if (icon is not null) icon.Enabled = false;
        // Stepped by the frame rather than a routine, so a stream of particles allocates nothing as it flies.
        _wait = delay;
        _initFrame = Time.Frame;
        _phase = Phase.Waiting;
        return this;
    }

    /// <summary>The tangent direction of an angle in degrees: 0 points up, 90 to the right.</summary>
    public static Vector2 rotatedUnitVector2(float angle)
    {
        var radians = angle * MathF.PI / 180f;
        return new Vector2(MathF.Sin(radians), MathF.Cos(radians));
    }

    protected override void Update()
    {
        switch (_phase)
        {
            case Phase.Waiting:
                // The wait counts from the frame the flight was set up, as a routine's wait would.
                if (Time.Frame == _initFrame) return;
                _wait -= Time.Delta;
                if (_wait > 0f) return;
                _phase = Phase.Flying;
                var start = callbackStart;
                callbackStart = null;
                start?.Invoke();
                if (_phase != Phase.Flying) return;
                if (icon is not null) icon.Enabled = true;
                Fly(Time.Delta);
                return;
            case Phase.Flying:
                Fly(Time.Delta);
                return;
            case Phase.Ending:
                _wait -= Time.Delta;
                if (_wait <= 0f) Destroy();
                return;
        }
    }

    private void Fly(float dt)
    {
        if (speed < SpeedMax) speed += Acceleration * dt;
        timer += speed * dt;
        Place(bezier.GetPoint(positionCurve.Evaluate(timer)));
        Transform.LocalScale = new Vector3(scaleCurve.Evaluate(timer));
        if (timer < 1f) return;
        var end = callbackEnd;
        callbackEnd = null;
        end?.Invoke();
        if (particleTarget.IsAlive()) particleTarget!.Blink();
        if (icon is not null) icon.Enabled = false;
        if (delayEnd > 0f)
        {
            _wait = delayEnd;
            _phase = Phase.Ending;
        }
        else
        {
            Destroy();
        }
    }

    private void Place(Vector2 local)
    {
        if (rectTransform is { } rect) rect.AnchoredPosition = local;
        else Transform.LocalPosition = new Vector3(local, 0f);
    }

    // Switched off mid-flight (its layer hidden, its world unloaded), the particle goes back to its pool.
    protected override void OnDisable()
    {
        if (!IsPooled && _phase != Phase.Idle) Destroy();
        base.OnDisable();
    }

    public override void Destroy()
    {
        _phase = Phase.Idle;
        particleTarget = null;
        callbackEnd = null;
        callbackStart = null;
        timer = 0f;
        base.Destroy();
    }
}
