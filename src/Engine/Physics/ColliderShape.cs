using System.Numerics;

namespace Engine.Physics;

using Engine.Rendering;

/// <summary>The kinds of collider shape.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Plane,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a segment (PointA..PointB, equal for a sphere)
/// with a radius; a box is a centre, rotation and half extents; a plane is a point (Center) and a normal.
/// </summary>
public readonly struct ColliderShape
{
    public ShapeKind Kind { get; init; }
    public Vector3 Center { get; init; }
    public Quaternion Rotation { get; init; }
    public Vector3 HalfExtents { get; init; }
    public float Radius { get; init; }
    public Vector3 PointA { get; init; }
    public Vector3 PointB { get; init; }
    public Vector3 Normal { get; init; }

    public bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public static ColliderShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius, PointA = center, PointB = center };

    public static ColliderShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, Rotation = Quaternion.Identity, Radius = radius, PointA = a, PointB = b };

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new() { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = halfExtents };

    public static ColliderShape Plane(Vector3 point, Vector3 normal) =>
        new() { Kind = ShapeKind.Plane, Center = point, Rotation = Quaternion.Identity, Normal = normal };

    /// <summary>World bounds (planes get a huge box).</summary>
    public Aabb Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                case ShapeKind.Capsule:
                    var r = new Vector3(Radius);
                    return new Aabb(Vector3.Min(PointA, PointB) - r, Vector3.Max(PointA, PointB) + r);
                case ShapeKind.Box:
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = new Vector3(
                        MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                        MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                        MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                    return Aabb.FromCenter(Center, e);
                default:
                    return Aabb.FromCenter(Center, new Vector3(1e6f));
            }
        }
    }
}
