/*
 * Checks how the director on the main camera picks a virtual camera and moves to it. The enabled
 * camera with the highest priority wins, and among equals the one enabled last. The first pick is
 * a cut, while later changes blend position and field of view over the blend time with easing. The
 * tests change cameras, step the host and read the director's transform. The last test covers
 * camera bodies that follow a target.
 */
using System.Numerics;

namespace Engine.Tests.Cameras;

using Engine.Cameras;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

public class CameraDirectorTests
{
    private sealed class Rig : IDisposable
    {
        public readonly EngineHost Host = EngineHost.Create();
        public readonly CameraDirector Director;
        public readonly Camera Camera;

        public Rig()
        {
            var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            Camera = main.AddComponent<Camera>();
            Director = main.AddComponent<CameraDirector>();
        }

        /// <summary>
        /// Makes a camera that stays where its object stands, so the director's position shows
        /// directly which shots it is mixing. Among equal priorities the order of these calls
        /// matters.
        /// </summary>
        public VirtualCamera Shot(string name, int priority, Vector3 position, float blend = 1f, float fov = 50f, bool enabled = true)
        {
            var o = new SceneObject(name);
            o.Transform.Position = position;
            var vc = o.AddComponent<VirtualCamera>();
            vc.Body = CameraBody.Fixed;
            vc.Priority = priority;
            vc.BlendTime = blend;
            vc.FieldOfView = fov;
            vc.Enabled = enabled;
            return vc;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_highest_priority_enabled_camera_is_taken_at_once_at_start()
    {
        using var r = new Rig();
        r.Shot("Low", 5, new Vector3(1, 0, 0));
        var high = r.Shot("High", 20, new Vector3(2, 0, 0));
        // Has the highest priority of the three but is disabled, so it must not win.
        r.Shot("Off", 50, new Vector3(3, 0, 0), enabled: false);
        r.Host.Step();

        Assert.Same(high, r.Director.ActiveCamera);
        // The shot has a blend time of one second, yet there is no earlier view to blend from.
        Assert.False(r.Director.IsBlending);
        Assert.Equal(new Vector3(2, 0, 0), r.Director.Transform.Position);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Enabling_a_higher_camera_blends_over_its_time_and_disabling_it_returns(float blend)
    {
        using var r = new Rig();
        var game = r.Shot("Game", 10, Vector3.Zero, blend: blend, fov: 40f);
        var focus = r.Shot("Focus", 20, new Vector3(10, 0, 0), blend: blend, fov: 60f, enabled: false);
        r.Host.Step();

        focus.Enabled = true;
        var halfway = false;
        var blendFrames = 0;
        r.Host.Step();
        // The active camera changes at once, while the picture is still on its way there.
        Assert.Same(focus, r.Director.ActiveCamera);
        while (r.Director.IsBlending)
        {
            blendFrames++;
            var x = r.Director.Transform.Position.X;
            Assert.InRange(x, 0f, 10f);
            // At 60 steps a second a 0.5 s blend moves by 1/30 a frame, so one frame lands close
            // enough to the middle to be caught here.
            if (MathF.Abs(r.Director.BlendProgress - 0.5f) < 0.01f)
            {
                // Ease in-out: exactly half way at half the time.
                Assert.InRange(x, 4.8f, 5.2f);
                Assert.InRange(r.Camera.FieldOfView, 49.6f, 50.4f);
                halfway = true;
            }
            r.Host.Step();
            // Ends the test with a failure if the blend never finishes, instead of looping
            // forever.
            Assert.True(blendFrames < 1000);
        }
        // Blends shorter than four frames may skip the middle. Both given times are longer, so the
        // half way check must have run.
        Assert.True(halfway || blend * 60f < 4f);
        // The step that ends the blend isn't counted in the loop, hence the added one. The length
        // may be off by one and a half frames.
        Assert.InRange((blendFrames + 1) / 60f, blend - 1.5f / 60f, blend + 1.5f / 60f);
        Assert.Equal(new Vector3(10, 0, 0), r.Director.Transform.Position);
        Assert.Equal(60f, r.Camera.FieldOfView, 3);

        focus.Enabled = false;
        r.Host.Step();
        Assert.Same(game, r.Director.ActiveCamera);
        Assert.True(r.Director.IsBlending);
        // The extra 0.05 s is three frames of slack for the end of the way back.
        r.Host.Run(blend + 0.05f);
        Assert.False(r.Director.IsBlending);
        Assert.Equal(Vector3.Zero, r.Director.Transform.Position);
    }

    [Fact]
    public void Ease_in_out_starts_and_ends_slowly()
    {
        using var r = new Rig();
        r.Shot("Game", 10, Vector3.Zero);
        var focus = r.Shot("Focus", 20, new Vector3(10, 0, 0), blend: 1f, enabled: false);
        r.Host.Step();
        focus.Enabled = true;
        // After a tenth of the time a linear blend would stand at 1, so the upper bound of 0.5
        // proves the slow start.
        r.Host.Run(0.1f);
        var early = r.Director.Transform.Position.X;
        r.Host.Run(0.4f);
        var middle = r.Director.Transform.Position.X;
        Assert.InRange(early, 0f, 0.5f);
        Assert.InRange(middle, 4.5f, 5.5f);
    }

    [Fact]
    public void Equal_priorities_go_to_the_camera_enabled_last()
    {
        using var r = new Rig();
        var a = r.Shot("A", 10, Vector3.Zero);
        var b = r.Shot("B", 10, Vector3.One);
        r.Host.Step();
        Assert.Same(b, r.Director.ActiveCamera);
        // Switching off and on again makes this camera the latest one enabled, which reverses the
        // tie.
        a.Enabled = false;
        a.Enabled = true;
        r.Host.Step();
        Assert.Same(a, r.Director.ActiveCamera);
    }

    [Fact]
    public void Framing_keeps_the_rotation_and_stands_back_from_the_tracked_point()
    {
        using var r = new Rig();
        var player = new SceneObject("Player").Transform;
        player.Position = new Vector3(3, 0, 4);
        var vc = r.Shot("Follow", 10, Vector3.Zero);
        vc.Body = CameraBody.Framing;
        vc.Follow = player;
        vc.CameraDistance = 10f;
        vc.TrackedObjectOffset = new Vector3(0, 2, 0);
        vc.Transform.Rotation = EulerMath.FromEuler(90, 0, 0);
        r.Host.Step();

        // The tracked point is (3, 0, 4) plus the offset (0, 2, 0). The camera looks straight
        // down, so standing back 10 units puts it at height 12.
        AssertNear(new Vector3(3, 12, 4), r.Director.Transform.Position);

        vc.Body = CameraBody.Offset;
        vc.FollowOffset = new Vector3(0, 5, -5);
        vc.LookAt = player;
        player.Position = new Vector3(0, 0, 0);
        r.Host.Step();
        AssertNear(new Vector3(0, 5, -5), r.Director.Transform.Position);
        // The aim includes TrackedObjectOffset, so the camera looks at a point 2 above the player
        // and not at the player's origin. FollowOffset, in contrast, counts from the player's own
        // position.
        var toPlayer = Vector3.Normalize(new Vector3(0, 2, 0) - new Vector3(0, 5, -5));
        AssertNear(toPlayer, r.Director.Transform.Forward);
    }

    /// <summary>
    /// Allows for the rounding that rotations leave in float coordinates, where exact equality
    /// would fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
