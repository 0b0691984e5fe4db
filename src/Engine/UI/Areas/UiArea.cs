using System.Numerics;

namespace Engine.UI;

using Engine.Scene;

/// <summary>
/// A flat area on the interface, laid out in its own object's local plane: widgets can be kept inside it by moving
/// them to its closest point. Points in and out are in world space (screen pixels on an overlay canvas).
/// </summary>
public abstract class UiArea : Component
{
    /// <summary>Whether the point (world space, z ignored) lies inside the area.</summary>
    public bool Contains(Vector2 world) => ContainsLocal(ToLocal(world));

    /// <summary>The point of the area closest to <paramref name="world"/> (itself when inside), in world space.</summary>
    public Vector2 ClosestPoint(Vector2 world)
    {
        var local = ToLocal(world);
        if (ContainsLocal(local)) return world;
        var p = Transform.TransformPoint(new Vector3(ClosestLocal(local), 0f));
        return new Vector2(p.X, p.Y);
    }

    protected abstract bool ContainsLocal(Vector2 local);

    /// <summary>The closest point of the area's edge to a local point outside it.</summary>
    protected abstract Vector2 ClosestLocal(Vector2 local);

    private Vector2 ToLocal(Vector2 world)
    {
        var p = Transform.InverseTransformPoint(new Vector3(world, Transform.Position.Z));
        return new Vector2(p.X, p.Y);
    }
}
