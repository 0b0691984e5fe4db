using System.Numerics;

namespace Engine.Physics;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// Base of the physics colliders (box, sphere, capsule, plane and the character controller's capsule). The layer is
/// the object's layer; a collider on an object with no body that has never moved counts as static.
/// </summary>
public abstract partial class Collider : Component
{
    [Field] private bool isTrigger;
    [Field] private Vector3 center;

    // Registration with the physics world, owned by it.
    internal int Slot = -1;
    internal bool Moving;
    internal int SeenVersion = -1;
    internal Rigidbody? BodyCache;
    internal int BodyCacheStamp = -1;
    internal int BoundsVersion = -1;
    internal int QueryStamp;
    internal bool Settled;
    internal bool MovedLatch;
    internal Aabb BoundsCache;
    private int _shapeVersion;

    /// <summary>A trigger reports overlaps and never blocks.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with (on its object or a parent), or null.</summary>
    public Rigidbody? AttachedRigidbody => Slot >= 0 && PhysicsWorld.Current is { } w ? w.BodyOf(this) : FindBody();

    protected Collider() => PhysicsWorld.Ensure();

    /// <summary>The shape in world space now.</summary>
    public abstract ColliderShape GetShape();

    /// <summary>World-space bounds of the shape now.</summary>
    public Aabb Bounds
    {
        get
        {
            var v = Transform.Version + _shapeVersion * 7919;
            if (v != BoundsVersion || BoundsVersion < 0)
            {
                BoundsCache = GetShape().Bounds;
                BoundsVersion = v;
            }
            return BoundsCache;
        }
    }

    /// <summary>The closest point of the shape to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = GetShape();
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return ShapeMath.ClosestOnBox(s, point);
            case ShapeKind.Plane:
                var d = Vector3.Dot(point - s.Center, s.Normal);
                return d > 0 ? point - s.Normal * d : point;
            default:
                var core = ShapeMath.ClosestOnSegment(s.PointA, s.PointB, point);
                var off = point - core;
                var len = off.Length();
                return len <= s.Radius ? point : core + off / len * s.Radius;
        }
    }

    /// <summary>Call when a shape parameter changes at run time.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        BoundsVersion = -1;
        if (Slot >= 0) PhysicsWorld.Current?.MarkShapeChanged(this);
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Largest absolute scale component, for radii.</summary>
    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
