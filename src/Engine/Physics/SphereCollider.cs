/*
 * Supplies a world-space sphere to physics, multiplying the radius by a single factor taken from
 * the transform's scale, so uneven scaling still yields a sphere.
 */
namespace Engine.Physics;

using Engine.Core;
using Engine.Scene;

/// <summary>A sphere collider.</summary>
public class SphereCollider : Collider
{
    [Field] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public override ColliderShape GetShape()
    {
        var t = Transform;
        return ColliderShape.Sphere(t.TransformPoint(Center), radius * MaxAbs(t.LossyScale));
    }
}
