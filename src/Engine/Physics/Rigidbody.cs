using System.Numerics;

namespace Engine.Physics;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// A rigid body. Dynamic bodies fall under gravity, bounce (<see cref="Restitution"/>) and slide or roll
/// (<see cref="Friction"/>) on static and kinematic colliders; kinematic ones move only when their transform is
/// set. A body falls asleep after <see cref="SleepDelay"/> seconds below <see cref="SleepSpeed"/> and
/// <see cref="SleepAngularSpeed"/>, and wakes on a force, a velocity or position write, or <see cref="WakeUp"/>.
/// </summary>
public class Rigidbody : Component
{
    /// <summary>Linear speed (m/s) below which a body may fall asleep.</summary>
    public const float SleepSpeed = 0.08f;
    /// <summary>Angular speed (rad/s) below which a body may fall asleep.</summary>
    public const float SleepAngularSpeed = 0.3f;
    /// <summary>Seconds a body must stay below both speeds to fall asleep.</summary>
    public const float SleepDelay = 0.2f;
    /// <summary>Impact speeds (m/s) below this do not bounce.</summary>
    public const float BounceThreshold = 0.5f;
    /// <summary>A rolling body on a floor slows by Friction × this × g.</summary>
    public const float RollingResistance = 0.25f;

    [Field] private float mass = 1f;
    [Field] private bool isKinematic;
    [Field] private bool useGravity = true;
    [Field] private float drag;
    [Field] private float angularDrag = 0.05f;
    [Field] private float restitution;
    [Field] private float friction = 0.6f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    internal Vector3 ForceSum;
    internal Vector3 TorqueSum;
    internal float SleepTimer;
    internal int WrittenVersion = -1;
    internal Aabb SleepBounds;
    private bool _sleeping;
    internal readonly List<Collider> Attached = new();

    public Rigidbody() => PhysicsWorld.Ensure();

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(1e-4f, value);
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; WakeUp(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; WakeUp(); }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    /// <summary>Bounciness 0..1 against solid colliders.</summary>
    public float Restitution { get => restitution; set => restitution = Math.Clamp(value, 0f, 1f); }

    /// <summary>Coulomb friction coefficient against solid colliders (also sets the rolling resistance).</summary>
    public float Friction { get => friction; set => friction = MathF.Max(0f, value); }

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; WakeUp(); }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; WakeUp(); }
    }

    /// <summary>The body's position; writing it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; WakeUp(); }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; WakeUp(); }
    }

    public bool IsSleeping => _sleeping;

    public void WakeUp()
    {
        _sleeping = false;
        SleepTimer = 0f;
    }

    public void Sleep()
    {
        _sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        ForceSum = Vector3.Zero;
        TorqueSum = Vector3.Zero;
        SleepBounds = BodyBounds();
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; break;
            case ForceMode.Acceleration: ForceSum += force * mass; break;
            case ForceMode.Impulse: _velocity += force / mass; break;
            default: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Adds a torque about world axes (radians; see <see cref="ForceMode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var invI = InverseInertia();
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; break;
            case ForceMode.Acceleration: TorqueSum += invI > 0 ? torque / invI : Vector3.Zero; break;
            case ForceMode.Impulse: _angularVelocity += torque * invI; break;
            default: _angularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>Adds a torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    internal void SetVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal void SyncFromTransform() => WrittenVersion = Transform.Version;

    /// <summary>Scalar inverse inertia from the first solid collider (a sphere-like approximation).</summary>
    internal float InverseInertia()
    {
        for (var i = 0; i < Attached.Count; i++)
        {
            var c = Attached[i];
            if (c.IsTrigger || c.Slot < 0) continue;
            var s = c.GetShape();
            float inertia;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                    var e = s.HalfExtents * 2f;
                    inertia = mass * (e.X * e.X + e.Y * e.Y + e.Z * e.Z) / 18f;
                    break;
                case ShapeKind.Plane:
                    continue;
                default:
                    var len = Vector3.Distance(s.PointA, s.PointB);
                    inertia = 0.4f * mass * s.Radius * s.Radius + mass * len * len / 12f;
                    break;
            }
            return inertia > 1e-8f ? 1f / inertia : 0f;
        }
        return 1f / (0.1f * mass);
    }

    /// <summary>Bounds of the body's colliders as of the last step.</summary>
    internal Aabb BodyBounds()
    {
        var p = Transform.Position;
        var result = new Aabb(p, p);
        for (var i = 0; i < Attached.Count; i++)
            if (Attached[i].Slot >= 0) result = result.Union(Attached[i].Bounds);
        return result;
    }
}
