/*
 * Checks the walkable grid: which cells a scan blocks, how a point is moved to the nearest clear
 * one, and how paths are found and smoothed. Each test lays a floor, adds boxes, and then queries
 * through Nav, or lets a PathFollower walk when the outcome depends on movement. The obstacles are
 * placed by hand, so the expected limits follow from box faces plus the agent radius of 0.3. The
 * host is made anew for each test and disposed after it.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scene;

public class NavGridTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    private static NavSurface Floor(float size = 20f, float cell = 0.25f)
    {
        var s = new SceneObject("Floor").AddComponent<NavSurface>();
        s.Size = new Vector3(size, 2, size);
        s.CellSize = cell;
        s.AgentRadius = 0.3f;
        // Leaves layer 7 out, which is what the "other layer" case below relies on.
        s.ObstacleMask = ~(1 << 7);
        return s;
    }

    [Theory]
    [InlineData("solid", 1.2f, false)]
    [InlineData("solid", 1.45f, true)]
    [InlineData("trigger", 0.1f, true)]
    [InlineData("other layer", 0.1f, true)]
    [InlineData("body", 0.1f, true)]
    [InlineData("low", 0.1f, true)]
    public void The_scan_blocks_cells_near_static_solid_obstacles_grown_by_the_agent_radius(string kind, float x, bool walkable)
    {
        Floor();
        // The box face is at x = 1 and grows by the radius to 1.3, so 1.2 is blocked and 1.45 is
        // clear. The other kinds are probed at 0.1, well inside the box, where the cell can be
        // walkable just because that obstacle is ignored.
        var box = World.Box("Box", new Vector3(0, kind == "low" ? 0.1f : 1f, 0), kind == "low" ? new Vector3(2, 0.2f, 2) : new Vector3(2, 2, 2),
            trigger: kind == "trigger", layer: kind == "other layer" ? 7 : 0);
        if (kind == "body") box.AddComponent<Rigidbody>().IsKinematic = true;
        World.Ground();
        // Comes after the colliders and the ground exist, so that the scan takes them in.
        Nav.Scan();

        Assert.True(Nav.Nearest(new Vector3(x, 0, 0.1f), out var node));
        Assert.Equal(walkable, node.Walkable);
    }

    [Fact]
    public void Nearest_walkable_from_inside_an_obstacle_is_the_closest_clear_point()
    {
        Floor();
        World.Box("Box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));

        Assert.True(Nav.NearestWalkable(new Vector3(0.9f, 0, 0.1f), out var node));

        Assert.True(node.Walkable);
        // The nearest clear edge is at 1.3, and the range leaves room for one cell of 0.25. Z
        // stays at 0.1, so the point is moved straight out and not snapped to the middle of a
        // cell.
        Assert.InRange(node.Position.X, 1.25f, 1.55f);
        Assert.Equal(0.1f, node.Position.Z, 3);
        Assert.True(Nav.NearestWalkable(new Vector3(5, 0, 5), out var open));
        Assert.Equal(new Vector3(5, 0, 5), open.Position);
    }

    [Fact]
    public void A_path_round_a_wall_is_smoothed_to_a_few_corners_in_sight_of_each_other()
    {
        Floor();
        World.Box("Wall", new Vector3(0, 1, 1), new Vector3(0.5f, 2, 10));
        var corners = new List<Vector3>();

        Assert.True(Nav.FindPath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners, out var partial));

        Assert.False(partial);
        Assert.Equal(new Vector3(-3, 0, 0), corners[0]);
        Assert.Equal(new Vector3(3, 0, 0), corners[^1]);
        // Start and end count as corners, which leaves one to three turning points.
        Assert.InRange(corners.Count, 3, 5);
        var world = _host.Runtime.Service<NavWorld>();
        var length = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            Assert.True(world.LineClear(corners[i - 1], corners[i]));
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }
        // The wall ends at z = -4, and the radius makes that 4.3. The estimate is about 11.15,
        // while going round the far end at z = 6 would take over 13 and fail the range.
        var around = 2f * MathF.Sqrt(3.55f * 3.55f + 4.3f * 4.3f);
        Assert.InRange(length, around - 0.2f, around + 0.5f);
    }

    [Fact]
    public void A_destination_that_cannot_be_reached_gives_a_partial_path_and_still_reports_reached()
    {
        Floor();
        // A closed room around (5, 0, 5).
        World.Box("N", new Vector3(5, 1, 7), new Vector3(5, 2, 0.5f));
        // The walls are 5 long and overlap at the corners, so the room has no gap.
        World.Box("S", new Vector3(5, 1, 3), new Vector3(5, 2, 0.5f));
        World.Box("E", new Vector3(7, 1, 5), new Vector3(0.5f, 2, 5));
        World.Box("W", new Vector3(3, 1, 5), new Vector3(0.5f, 2, 5));
        var walker = new SceneObject("Walker").AddComponent<PathFollower>();
        walker.Destination = new Vector3(5, 0, 5);

        _host.RunUntil(() => walker.ReachedDestination, 10f, "the walk to end");

        Assert.True(walker.IsPartial);
        // The outer faces are 2.25 from the centre, so a walker kept outside ends more than 2
        // away. It is measured against the last path point next, since a partial path does not end
        // at the destination.
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(5, 0, 5)) > 2f);
        Assert.True(Vector3.Distance(walker.Transform.Position, walker.Path[^1]) <= walker.EndReachedDistance + 0.01f);
    }
}
