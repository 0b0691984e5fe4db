using System.Numerics;

namespace Engine.Physics;

using Engine.Rendering;

/// <summary>Physics settings and queries of the current world.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld World => PhysicsWorld.Ensure();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>When on, the backend draws <see cref="Colliders"/> (read each shape with <see cref="Collider.GetShape"/>).</summary>
    public static bool DebugDraw
    {
        get => World.DebugDraw;
        set => World.DebugDraw = value;
    }

    /// <summary>The live colliders.</summary>
    public static IReadOnlyList<Collider> Colliders => World.Colliders;

    /// <summary>Whether a layer's colliders pass through another's (solid contacts, triggers and the controller).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !World.LayersCollide(layerA, layerB);

    /// <summary>A mask with the given layers.</summary>
    public static int LayerMask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers)
            if ((uint)l < 32) mask |= 1 << l;
        return mask;
    }

    /// <summary>The nearest collider hit along the ray (rays starting inside a collider pass through it).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        bool includeTriggers = false) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>The colliders touching a sphere (a new array; use the list overload in per-frame code).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Adds the colliders touching a sphere to <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, results, layerMask, includeTriggers);
}
