/*
 * Drives a single PathFollower over an open floor and checks its state from search to arrival.
 * Setting a destination marks a path as pending, a later frame does the search, and the walk then
 * ends with ReachedDestination. The tests read these flags both before and after stepping the
 * host, because the order in which they change is part of what is checked. Each test has its own
 * host and sets up its own walker.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

using Engine.Hosting;
using Engine.Navigation;
using Engine.Scene;
using Engine.Time;

public class PathFollowerTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Also lays the floor, so a test that wants no walkable grid must build its follower by hand.
    /// The speed of 2 is the basis for the distances and times expected below.
    /// </summary>
    private static PathFollower Walker(Vector3 at)
    {
        var s = new SceneObject("Floor").AddComponent<NavSurface>();
        s.Size = new Vector3(30, 2, 30);
        var o = new SceneObject("Walker");
        o.Transform.Position = at;
        var f = o.AddComponent<PathFollower>();
        f.MaxSpeed = 2f;
        return f;
    }

    [Fact]
    public void A_walk_stays_under_max_speed_faces_its_way_and_ends_within_the_reached_distance()
    {
        var f = Walker(Vector3.Zero);
        f.Destination = new Vector3(6, 0, 0);
        // No frame has run yet: these flags have to answer as soon as the destination is set.
        Assert.True(f.PathPending);
        Assert.False(f.ReachedDestination);
        var fastest = 0f;
        var remaining = new List<float>();

        _host.RunUntil(() =>
        {
            fastest = MathF.Max(fastest, f.Velocity.Length());
            if (f.HasPath) remaining.Add(f.RemainingDistance);
            // Skips the start, when the walker is still turning from +Z towards +X. A dot product
            // of 0.95 allows about 18 degrees between facing and movement.
            if (Time.Now > 0.5f && f.Velocity.Length() > 1f) Assert.True(Vector3.Dot(f.Transform.Forward, Vector3.Normalize(f.Velocity)) > 0.95f);
            return f.ReachedDestination;
        }, 5f, "arrival");

        Assert.True(f.ReachedEndOfPath);
        Assert.InRange(fastest, 1.9f, 2.001f);
        Assert.True(f.RemainingDistance <= f.EndReachedDistance);
        // Equal to its own descending sort, so the remaining distance did not grow from one frame
        // to the next.
        Assert.Equal(remaining.OrderByDescending(r => r), remaining);
        // Arrival is reported at EndReachedDistance, but the follower must go on closing in, to
        // within 0.05 a second later.
        _host.Run(1f);
        Assert.True(Vector3.Distance(f.Transform.Position, f.Destination) < 0.05f);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Position_and_rotation_updates_and_the_stop_flag(bool updatePosition, bool updateRotation, bool stopped)
    {
        var f = Walker(Vector3.Zero);
        f.UpdatePosition = updatePosition;
        f.UpdateRotation = updateRotation;
        f.IsStopped = stopped;
        f.Destination = new Vector3(0, 0, -5);

        _host.Run(1f);

        var simulated = stopped ? 0f : 1f;
        // One second at speed 2 covers at most 2 units, and the lower limit of 1.2 leaves time to
        // get going. When stopped, both limits shrink to about zero.
        Assert.InRange(-f.Position.Z, simulated * 1.2f, simulated * 2f + 0.001f);
        // Position and Rotation are the follower's own simulated values. With an update flag off
        // they still advance, while the transform keeps its old value.
        Assert.Equal(updatePosition ? f.Position : Vector3.Zero, f.Transform.Position);
        var turned = !stopped;
        Assert.Equal(turned, Vector3.Dot(Vector3.Transform(Vector3.UnitZ, f.Rotation), -Vector3.UnitZ) > 0.99f);
        Assert.Equal(updateRotation && turned, Vector3.Dot(f.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void A_destination_set_every_frame_follows_a_moving_target_with_few_searches()
    {
        var f = Walker(Vector3.Zero);
        var searches = 0;
        f.BeforeSearch += () => searches++;
        var target = new Vector3(8, 0, 0);

        for (var i = 0; i < 480; i++)
        {
            // The target drifts 1 unit per second for 480 frames, or 8 seconds, at half the
            // walker's top speed, so the walker can catch up. With at most two searches allowed,
            // nearly all of the new destinations must be absorbed by the existing path.
            target += new Vector3(0, 0, 1f / 60f);
            f.Destination = target;
            _host.Step();
        }

        Assert.True(searches <= 2, $"{searches} searches");
        Assert.True(Vector3.Distance(f.Transform.Position, target) < 0.3f, $"{f.Transform.Position} vs {target}");
    }

    [Fact]
    public void The_before_search_callback_can_set_the_destination_the_search_uses()
    {
        var f = Walker(Vector3.Zero);
        // Replaces the +4 set below when the search begins, so ending near -4 proves that the
        // search reads the destination after the callback.
        f.BeforeSearch += () => f.Destination = new Vector3(-4, 0, 0);
        f.Destination = new Vector3(4, 0, 0);

        _host.RunUntil(() => f.ReachedDestination, 5f, "arrival");

        Assert.True(f.Transform.Position.X < -3.7f);
    }

    [Fact]
    public void Teleport_with_a_cleared_path_searches_again_from_the_new_place()
    {
        var f = Walker(Vector3.Zero);
        f.Destination = new Vector3(2, 0, 0);
        _host.RunUntil(() => f.ReachedDestination, 5f, "arrival");

        f.Teleport(new Vector3(-5, 0, 3));

        // Checked before any frame runs: the move and the dropped path take effect inside
        // Teleport. The old destination is kept, so the walker is no longer there and must search
        // again.
        Assert.Equal(new Vector3(-5, 0, 3), f.Transform.Position);
        Assert.False(f.HasPath);
        Assert.True(f.PathPending);
        Assert.False(f.ReachedDestination);
        _host.Step();
        Assert.True(f.HasPath);
        Assert.Equal(new Vector3(-5, 0, 3), f.Path[0]);
        _host.RunUntil(() => f.ReachedDestination, 8f, "arrival after the teleport");
    }

    [Fact]
    public void A_disabled_follower_stands_still_and_resumes_its_walk_when_enabled()
    {
        var f = Walker(Vector3.Zero);
        f.Destination = new Vector3(5, 0, 0);
        _host.Run(0.5f);
        f.Enabled = false;
        // Read after disabling and compared exactly, so not even a slowing-down step may follow.
        var at = f.Transform.Position;

        _host.Run(1f);
        Assert.Equal(at, f.Transform.Position);

        f.Enabled = true;
        _host.RunUntil(() => f.ReachedDestination, 5f, "arrival");
    }

    [Fact]
    public void Without_any_walkable_grid_a_walk_ends_at_once_where_it_stands()
    {
        // Made without the helper, so that no NavSurface exists. The walk must end within one
        // frame and count as both reached and partial, which keeps code that waits for arrival
        // from hanging.
        var f = new SceneObject("Walker").AddComponent<PathFollower>();
        f.Transform.Position = new Vector3(3, 0, 3);
        f.Destination = new Vector3(9, 0, 9);

        _host.Step();

        Assert.True(f.ReachedDestination);
        Assert.True(f.IsPartial);
        Assert.Equal(new Vector3(3, 0, 3), f.Transform.Position);
    }
}
