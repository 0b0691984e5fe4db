using System.Numerics;

namespace Engine.Navigation;

/// <summary>The walkable grid of the current world: scan, nearest-point queries, paths and the debug data.</summary>
public static class Nav
{
    private static NavWorld World => NavWorld.Ensure();

    /// <summary>Scans every live <see cref="NavSurface"/> (the world start does this; the first query scans if nobody did).</summary>
    public static void Scan() => World.Scan();

    public static bool NearestWalkable(Vector3 point, out NavNode node) => World.NearestWalkable(point, out node);

    /// <summary>The node under (or nearest to) a point, walkable or not.</summary>
    public static bool Nearest(Vector3 point, out NavNode node) => World.Nearest(point, out node);

    /// <summary>A path's corners from start towards end; partial when the end cannot be reached.</summary>
    public static bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out bool partial) =>
        World.FindPath(start, end, corners, out partial);

    /// <summary>When on, the backend draws <see cref="Grids"/> and each follower's <see cref="PathFollower.Path"/>.</summary>
    public static bool DebugDraw
    {
        get => World.DebugDraw;
        set => World.DebugDraw = value;
    }

    public static IReadOnlyList<NavGrid> Grids => World.Grids;

    public static IReadOnlyList<PathFollower> Followers => World.Followers;
}
