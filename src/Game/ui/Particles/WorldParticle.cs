using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A pooled 3-D particle (a bill) that flies on a cubic curve from a point to a point or to a moving object, its speed
/// ramping up as its settings say, then returns to its pool, after its trail has faded when it has one.
/// </summary>
public class WorldParticle : Poolable
{
    public const string POOL_KEY_BILL = "BillParticle";
    private const float ZeroTangent = 1e-5f;

    public WorldParticleDef? Data;
    public ParticleSystem? trail;
    [NotContent] public Bezier3D bezier = new();
    [NotContent] public float timer;
    [NotContent] public float speed;
    [NotContent] public Transform? target;
    [NotContent] public Vector3 targetPosition;
    [NotContent] public Action? callback;
    [NotContent] public Action? callbackStart;

    private enum Phase { Idle, Waiting, Flying, Trailing }

    [NotContent] private Phase _phase;
    [NotContent] private float _wait;
    [NotContent] private int _initFrame = -1;

    public WorldParticle Init(Vector3 origin, Vector3 target, float delay, Action? callback, Action? callbackStart)
    {
        this.target = null;
        return Begin(origin, target, delay, callback, callbackStart);
    }

    public WorldParticle Init(Vector3 origin, Transform target, float delay, Action? callback, Action? callbackStart)
    {
        this.target = target;
        return Begin(origin, target.Position, delay, callback, callbackStart);
    }

    private WorldParticle Begin(Vector3 origin, Vector3 end, float delay, Action? onEnd, Action? onStart)
    {
        Data ??= new WorldParticleDef();
        targetPosition = end;
        callback = onEnd;
        callbackStart = onStart;
        if (trail is not null) trail.SceneObject.SetActive(false);
        timer = 0f;
        speed = Data.SpeedInitial;
        var start = Tangent(Data.TangentStartDirectionMin, Data.TangentStartDirectionMax, Data.TangentStartLength);
        var finish = Tangent(Data.TangentEndDirectionMin, Data.TangentEndDirectionMax, Data.TangentEndLength);
        // Each flight reshapes the particle's own curve: a pooled bill flies again without making a new one.
        bezier.Set(origin, start, finish, end, true);
        Transform.Position = bezier.GetPoint(Data.PositionCurve.Evaluate(0f));
        // Stepped by the frame rather than a routine, so a flight allocates nothing.
        _wait = delay;
        _initFrame = Time.Frame;
        _phase = Phase.Waiting;
        return this;
    }

    // Drawn x, then y, then z, each uniformly between the box's corners; a fixed component takes no draw, so fixed
    // tangents leave the game's random sequence alone.
    private static Vector3 Tangent(Vector3 min, Vector3 max, float length)
    {
        var x = Draw(min.X, max.X);
        var y = Draw(min.Y, max.Y);
        var z = Draw(min.Z, max.Z);
        var direction = new Vector3(x, y, z);
        var size = direction.Length();
        return size <= ZeroTangent ? Vector3.Zero : direction / size * length;
    }

    private static float Draw(float min, float max) => min == max ? min : Rng.Range(min, max);

    protected override void Update()
    {
        switch (_phase)
        {
            case Phase.Waiting:
                if (Time.Frame == _initFrame) return;
                _wait -= Time.Delta;
                if (_wait > 0f) return;
                _phase = Phase.Flying;
                callbackStart?.Invoke();
                if (_phase != Phase.Flying) return;
                if (trail is not null)
                {
                    trail.SceneObject.SetActive(true);
                    trail.Play();
                }
                Fly(Time.Delta);
                return;
            case Phase.Flying:
                Fly(Time.Delta);
                return;
            case Phase.Trailing:
                _wait -= Time.Delta;
                if (_wait <= 0f) Destroy();
                return;
        }
    }

    private void Fly(float dt)
    {
        var data = Data!;
        if (target.IsAlive()) bezier.UpdateTarget(target!.Position);
        if (speed < data.SpeedMax) speed = MathF.Min(speed + data.Acceleration * dt, data.SpeedMax);
        timer += speed * dt;
        Transform.Position = bezier.GetPoint(data.PositionCurve.Evaluate(timer));
        Transform.LocalScale = new Vector3(data.ScaleCurve.Evaluate(timer));
        if (timer < 1f) return;
        var end = callback;
        callback = null;
        end?.Invoke();
        if (_phase != Phase.Flying) return;
        if (trail is null)
        {
            Destroy();
            return;
        }
        // The trail stops emitting and fades out behind the bill before it goes back.
        trail.Stop(true, ParticleStopBehavior.StopEmitting);
        _wait = trail.Duration;
        _phase = Phase.Trailing;
    }

    public override void Destroy()
    {
        _phase = Phase.Idle;
        if (trail is not null)
        {
            trail.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            trail.SceneObject.SetActive(false);
        }
        callback = null;
        callbackStart = null;
        target = null;
        timer = 0f;
        base.Destroy();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_phase != Phase.Trailing) _phase = Phase.Idle;
    }
}
