/*
 * Builds walkable grids from the active surfaces, answers position and path queries on them, and
 * drives the followers each frame. Surfaces and followers enter and leave its lists through the
 * runtime's activation events. The first query, or the first tick with a follower, scans if nobody
 * has; after that the grids stay as they are until Scan is called again. Each tick runs the
 * waiting searches, collects a steering request from every follower, solves avoidance for them
 * together and then moves them. Node indices run on from one grid to the next, so an index leads
 * back to its grid.
 */
using System.Numerics;

namespace Engine.Navigation;

using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

/// <summary>
/// The navigation service: scans the walkable grids, answers nearest-point and path queries, and moves the path
/// followers at the engine-systems point (searches first, then steering, avoidance and the move).
/// </summary>
public sealed class NavWorld : IFrameSystem, IDisposable
{
    /// <summary>Full path searches run per frame at most; the rest wait (pending) for the next frame.</summary>
    public const int SearchesPerFrame = 64;
    private readonly Runtime _runtime;
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavGrid> _grids = new();
    internal readonly List<PathFollower> Followers = new();
    private readonly PathSearch _search = new();
    private readonly Avoidance _avoidance = new();
    private readonly List<Collider> _obstacles = new();
    private int _nextSearch;
    private int _serials;

    public NavWorld()
    {
        // Kept in a field so that Dispose unsubscribes from the same runtime, whatever is current
        // by then.
        _runtime = Runtime.Current;
        _runtime.ComponentActivated += OnActivated;
        _runtime.ComponentDeactivated += OnDeactivated;
    }

    internal static NavWorld Ensure() => Runtime.Current.Service<NavWorld>();

    public int Order => SystemOrder.Navigation;

    /// <summary>When on, the backend draws <see cref="Grids"/> and the followers' paths.</summary>
    public bool DebugDraw { get; set; }

    public bool IsScanned { get; private set; }

    public IReadOnlyList<NavGrid> Grids
    {
        get
        {
            EnsureScanned();
            return _grids;
        }
    }

    private void OnActivated(Component c)
    {
        if (c is NavSurface s && !_surfaces.Contains(s)) _surfaces.Add(s);
        else if (c is PathFollower f && !Followers.Contains(f))
        {
            // A follower gets a new serial at each activation; its parity decides who gives way in
            // a jam. OnRegistered then reads the object's pose and asks for a search if a
            // destination was set earlier.
            Followers.Add(f);
            f.Serial = _serials++;
            f.OnRegistered();
        }
    }

    private void OnDeactivated(Component c)
    {
        // The surface's grid stays in use until the next scan.
        if (c is NavSurface s) _surfaces.Remove(s);
        else if (c is PathFollower f) Followers.Remove(f);
    }

    // ---- scanning -----------------------------------------------------------------------------

    /// <summary>Rebuilds every grid from the live surfaces and the static solid colliders.</summary>
    public void Scan()
    {
        IsScanned = true;
        _grids.Clear();
        CollectObstacles();
        var first = 0;
        foreach (var surface in _surfaces)
        {
            // The lower limit keeps the divisions below valid for a zero or negative cell size.
            // Counts round up, so the grid covers the whole area and is centred on it: 10.2 units
            // with 0.5 cells give 21 cells, reaching 0.15 past each side.
            var cell = MathF.Max(0.05f, surface.CellSize);
            var size = surface.Size;
            var width = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(size.X) / cell));
            var depth = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(size.Z) / cell));
            // Multiplied as long, because the product of two large counts could overflow an int
            // and slip under the limit. A skipped surface uses up no node numbers.
            if ((long)width * depth > 4_000_000)
            {
                Log.Error($"Nav surface {surface} is too large for cell size {cell}; skipped", surface);
                continue;
            }
            var floor = surface.FloorCenter;
            var origin = new Vector3(floor.X - width * cell * 0.5f, floor.Y, floor.Z - depth * cell * 0.5f);
            var grid = new NavGrid(surface, origin, cell, width, depth, first);
            // Every cell starts open and obstacles only close cells, so their order does not
            // matter. BuildMoves has to wait until the last one is done.
            Array.Fill(grid.Walkable, true);
            foreach (var obstacle in _obstacles)
                if (PhysicsWorld.InMask(obstacle.Layer, surface.ObstacleMask)) Block(grid, surface, obstacle);
            grid.BuildMoves();
            _grids.Add(grid);
            // A 20 by 20 grid takes nodes 0 to 399, and the next grid starts at 400.
            first += grid.NodeCount;
        }
        // Lets go of the colliders, so the list does not keep destroyed ones alive between scans.
        _obstacles.Clear();
    }

    private void CollectObstacles()
    {
        _obstacles.Clear();
        // Without a physics service the list stays empty and all cells are walkable.
        if (!_runtime.TryGetService<PhysicsWorld>(out var physics)) return;
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || c is CharacterController || c.AttachedRigidbody is not null) continue;
            // A follower's own colliders would otherwise block the cells it stands on.
            if (c.GetComponentInParent<PathFollower>() is not null) continue;
            _obstacles.Add(c);
        }
    }

    /// <summary>Blocks the cells where an agent's upright segment comes within the radius of the obstacle.</summary>
    private static void Block(NavGrid grid, NavSurface surface, Collider obstacle)
    {
        var shape = obstacle.GetShape();
        var r = surface.AgentRadius;
        // The agent's upright capsule: its lowest point at the step height, its top at the area's height.
        var bottom = grid.Origin.Y + surface.StepHeight + r;
        // With the default sizes the segment runs from 0.55 to 1.7 above the floor, so the capsule
        // spans 0.25 to 2. In a low area the maximum shrinks it to a sphere instead of turning it
        // upside down.
        var top = MathF.Max(bottom, grid.Origin.Y + surface.Size.Y - r);
        var b = shape.Bounds;
        if (b.Max.Y < bottom - r || b.Min.Y > top + r) return;
        var x0 = (int)MathF.Floor((b.Min.X - r - grid.Origin.X) / grid.CellSize);
        var x1 = (int)MathF.Floor((b.Max.X + r - grid.Origin.X) / grid.CellSize);
        var z0 = (int)MathF.Floor((b.Min.Z - r - grid.Origin.Z) / grid.CellSize);
        var z1 = (int)MathF.Floor((b.Max.Z + r - grid.Origin.Z) / grid.CellSize);
        // For an obstacle wholly beside the grid this leaves the start above the end, so the loops
        // do not run.
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(grid.Width - 1, x1);
        z1 = Math.Min(grid.Depth - 1, z1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = z * grid.Width + x;
                if (!grid.Walkable[i]) continue;
                var c = grid.CellCenter(x, z);
                var a = new Vector3(c.X, bottom, c.Z);
                var e = new Vector3(c.X, top, c.Z);
                // Only the agent standing at the cell's centre is tested, and the small depth
                // limit leaves a cell open when the obstacle merely touches it.
                if (ShapeMath.RoundContact(a, e, r, shape, 0f, out _, out var depth, out _) && depth > 1e-4f) grid.Walkable[i] = false;
            }
    }

    internal void EnsureScanned()
    {
        if (!IsScanned) Scan();
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>The node under (or nearest to) a point, walkable or not.</summary>
    public bool Nearest(Vector3 point, out NavNode node)
    {
        EnsureScanned();
        node = NavNode.None;
        var best = float.MaxValue;
        foreach (var g in _grids)
        {
            g.CellOf(point, out var x, out var z);
            var p = g.ClampToCell(x, z, point);
            // Height counts here, so among stacked grids the closest floor wins; on a tie the
            // earlier grid stays.
            var d = Vector3.DistanceSquared(p, point);
            if (d >= best) continue;
            best = d;
            node = new NavNode(g.FirstNode + z * g.Width + x, p, g.IsWalkable(x, z));
        }
        return node.Exists;
    }

    /// <summary>The nearest walkable point to <paramref name="point"/>, with its node.</summary>
    public bool NearestWalkable(Vector3 point, out NavNode node)
    {
        EnsureScanned();
        node = NavNode.None;
        var best = float.MaxValue;
        // The best distance carries over from grid to grid, so a later one must be strictly closer
        // and its search can stop sooner.
        foreach (var g in _grids)
            if (NearestIn(g, point, ref best, out var found)) node = found;
        return node.Exists;
    }

    /// <summary>
    /// Searches square rings of cells outwards from the cell under the point. best is a squared
    /// distance, read as the one to beat and lowered on success; the result is false when nothing
    /// here beats it.
    /// </summary>
    private static bool NearestIn(NavGrid g, Vector3 point, ref float best, out NavNode node)
    {
        node = NavNode.None;
        g.CellOf(point, out var cx, out var cz);
        var limit = Math.Max(g.Width, g.Depth);
        var dy = point.Y - g.Origin.Y;
        for (var ring = 0; ring <= limit; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells from the point.
            var ringMin = MathF.Max(0f, (ring - 1) * g.CellSize);
            // With 0.5 cells, no height difference and a hit 0.6 away (0.36 squared), ring 2 is
            // still searched (0.25), but ring 3 (1.0) ends the loop.
            if (ringMin * ringMin + dy * dy >= best) break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if ((uint)z >= (uint)g.Depth) continue;
                var edge = z == cz - ring || z == cz + ring;
                // The top and bottom rows are walked in full, the rows between only at their two
                // ends: for ring 2, cx - 2 and cx + 2.
                for (var x = cx - ring; x <= cx + ring; x += edge ? 1 : 2 * ring)
                {
                    if (g.IsWalkable(x, z))
                    {
                        var p = g.ClampToCell(x, z, point);
                        var d = Vector3.DistanceSquared(p, point);
                        if (d < best)
                        {
                            best = d;
                            node = new NavNode(g.FirstNode + z * g.Width + x, p, true);
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return node.Exists;
    }

    /// <summary>
    /// Null when the index belongs to no grid, as with the -1 of NavNode.None.
    /// </summary>
    internal NavGrid? GridOf(int node)
    {
        foreach (var g in _grids)
            if (node >= g.FirstNode && node < g.FirstNode + g.NodeCount) return g;
        return null;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> towards <paramref name="end"/> into <paramref name="corners"/>. It always
    /// gives one when the start is near a grid: to the end, or (partial) to the reachable point nearest to it.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, out bool partial)
    {
        // Cleared before the first return, so a failed call leaves an empty list and not an old
        // path.
        corners.Clear();
        partial = false;
        if (!NearestWalkable(start, out var from)) return false;
        var grid = GridOf(from.Index)!;
        // The goal must lie on the start's grid; otherwise head for the nearest point of it.
        var best = float.MaxValue;
        NavNode to;
        if (!NearestWalkable(end, out to) || GridOf(to.Index) != grid)
        {
            // The start's grid has at least one walkable cell and best is still at its maximum, so
            // this finds a goal.
            NearestIn(grid, end, ref best, out to);
            partial = true;
        }
        // A start over a walkable cell is kept as given, with its own height; otherwise the path
        // begins at the snapped point.
        var startPoint = Vector3.DistanceSquared(start with { Y = from.Position.Y }, from.Position) < 1e-8f ? start : from.Position;
        // The search counts nodes within the one grid, hence the subtraction. The path is partial
        // if either the goal was replaced or the search reports a cut.
        _search.Find(grid, from.Index - grid.FirstNode, to.Index - grid.FirstNode, startPoint, to.Position, corners, out var cut);
        partial |= cut;
        return corners.Count > 0;
    }

    internal bool LineClear(Vector3 a, Vector3 b)
    {
        // The snapped nodes only show that both ends share a grid; the line itself is tested
        // between the points as given.
        if (!NearestWalkable(a, out var na) || !NearestWalkable(b, out var nb)) return false;
        var g = GridOf(na.Index);
        return g is not null && g == GridOf(nb.Index) && g.LineClear(a, b);
    }

    /// <summary>Pulls a point that left the walkable cells back: it keeps what it can of the move, per axis.</summary>
    internal Vector3 ClampMove(Vector3 from, Vector3 to)
    {
        // Tries the full move, then x alone, then z alone, so a follower slides along a wall
        // instead of stopping. If even the old position is blocked, it goes to the nearest
        // walkable point at its own height; with no walkable cell it stays.
        if (IsWalkable(to)) return to;
        var xOnly = new Vector3(to.X, to.Y, from.Z);
        if (IsWalkable(xOnly)) return xOnly;
        var zOnly = new Vector3(from.X, to.Y, to.Z);
        if (IsWalkable(zOnly)) return zOnly;
        if (IsWalkable(from)) return from;
        return NearestWalkable(from, out var n) ? new Vector3(n.Position.X, from.Y, n.Position.Z) : from;
    }

    internal bool IsWalkable(Vector3 p)
    {
        // Ignores height, and one walkable cell is enough where grids overlap. It does not scan by
        // itself: Tick does that before followers steer or move.
        foreach (var g in _grids)
        {
            if (!g.Inside(p)) continue;
            g.CellOf(p, out var x, out var z);
            if (g.IsWalkable(x, z)) return true;
        }
        return false;
    }

    // ---- the frame ----------------------------------------------------------------------------

    public void Tick()
    {
        if (Followers.Count == 0) return;
        EnsureScanned();
        var dt = Time.Delta;
        // Searches come first, so that Steer already follows the new paths.
        RunSearches();
        _avoidance.Clear();
        for (var i = 0; i < Followers.Count; i++)
        {
            var f = Followers[i];
            // The index is valid until the next Clear. Moving waits for a second loop, because
            // avoidance needs every agent's request before it can solve, and all of them must
            // describe the same moment.
            f.AvoidanceIndex = _avoidance.Add(f.Steer(dt));
        }
        // Advance ignores the velocity when no time has passed, so nothing needs solving then.
        if (dt > 0f) _avoidance.Solve(dt);
        for (var i = 0; i < Followers.Count; i++)
        {
            var f = Followers[i];
            f.Advance(dt, _avoidance[f.AvoidanceIndex].NewVelocity);
        }
    }

    private void RunSearches()
    {
        var budget = SearchesPerFrame;
        var count = Followers.Count;
        for (var k = 0; k < count && budget > 0; k++)
        {
            // Starts one follower further each frame, so a long queue does not favour the front of
            // the list. Only pending followers use up budget: of 100 waiting, 64 are searched now
            // and the other 36 next frame.
            var i = (_nextSearch + k) % count;
            var f = Followers[i];
            if (!f.PathPending) continue;
            f.Search();
            budget--;
            // Search raises BeforeSearch, whose handlers may add or remove followers; the count
            // and indices used here would then be stale.
            if (Followers.Count != count) break;
        }
        // Counted afresh, since the list may have become empty and the remainder would divide by
        // zero.
        if (Followers.Count > 0) _nextSearch = (_nextSearch + 1) % Followers.Count;
    }

    public void Dispose()
    {
        // Ends the subscriptions made in the constructor, through which the runtime would
        // otherwise keep this object alive and keep calling it.
        _runtime.ComponentActivated -= OnActivated;
        _runtime.ComponentDeactivated -= OnDeactivated;
    }
}
