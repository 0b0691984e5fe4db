/*
 * Turns a radius and full height into a world-space segment with a radius; CapsuleShape is static
 * so that CharacterController can build its shape the same way.
 */
using System.Numerics;

namespace Engine.Physics;

using Engine.Core;
using Engine.Scene;

/// <summary>A capsule collider standing along the object's up axis.</summary>
public class CapsuleCollider : Collider
{
    [Field] private float radius = 0.5f;
    [Field] private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>Full height, end caps included.</summary>
    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public override ColliderShape GetShape() => CapsuleShape(Transform, Center, radius, height);

    internal static ColliderShape CapsuleShape(Transform t, Vector3 center, float radius, float height)
    {
        var scale = t.LossyScale;
        var r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        // Height 2 and radius 0.5 at unit scale give 0.5, a segment of length 1; heights below the
        // diameter clamp to zero, which leaves a sphere.
        var half = MathF.Max(0f, height * MathF.Abs(scale.Y) * 0.5f - r);
        var c = t.TransformPoint(center);
        var up = t.Up * half;
        return ColliderShape.Capsule(c - up, c + up, r);
    }
}
