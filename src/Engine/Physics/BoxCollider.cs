/*
 * Builds a world-space oriented box on each GetShape call; Abs keeps the half extents non-negative
 * under mirrored scale, and setting Size invalidates the cached bounds.
 */
using System.Numerics;

namespace Engine.Physics;

using Engine.Core;
using Engine.Scene;

/// <summary>An oriented box collider.</summary>
public class BoxCollider : Collider
{
    [Field] private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public override ColliderShape GetShape()
    {
        var t = Transform;
        return ColliderShape.Box(t.TransformPoint(Center), t.Rotation, Abs(size * t.LossyScale) * 0.5f);
    }
}
