/*
 * Drives PlayerMover without a pointer, either by stick values sent to its input channel or by the
 * scripted MoveToPosition and LookAt. A stick value stays in force until the next one is sent, so
 * a test sends it once and then runs time. Scripted moves return a task, and the tests expect the
 * control mode to be INPUT again once it completes. Timing is the main thing checked: speeding up,
 * fading out, turning and giving up.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>The mover read straight from the joystick's channel, as it reads it every frame.</summary>
public class PlayerMoverTests
{
    /// <summary>
    /// Opens a new game with its spawners off and records each value OnMovementChanged raises, in
    /// order. The session passes to the caller, which has to dispose it.
    /// </summary>
    private static (PlaySession S, PlayerMover Mover, InputChannelSO Channel, List<bool> Changes) Start()
    {
        var s = PlaySession.NewGame();
        foreach (var spawner in s.Agents!.Spawns) spawner.Enabled = false;
        var mover = s.Player.Mover!;
        var changes = new List<bool>();
        mover.OnMovementChanged.AddListener(changes.Add);
        return (s, mover, mover.InputChannel!, changes);
    }

    [Fact]
    public void The_walk_reaches_full_speed_in_a_fifth_of_a_second_and_after_release_fades_out_in_one()
    {
        var (s, mover, channel, changes) = Start();
        using var _ = s;
        // the smoothing at the mover's own default; the world's player is authored to stop faster
        mover.Decceleration = 1f;

        // A stick of length 2 must still give a speed of 1, so the mover limits the input's
        // length.
        channel.OnJoystickUpdated(new Vector2(0f, 2f));
        s.Run(0.2f);
        Assert.Equal(1f, mover.Speed, 3);
        Assert.Equal([true], changes);

        channel.OnJoystickUpdated(Vector2.Zero);
        s.Run(0.5f);
        // With a deceleration of 1 the speed drops by 1 per second, from 1 to about 0.5 in half a
        // second.
        Assert.Equal(0.5f, mover.Speed, 1);
        s.Run(0.5f);
        // one second, give or take a frame of rounding
        Assert.Equal(0f, mover.Speed, 4);
        s.RunUntil(() => mover.Speed == 0f, 0.02f, "the walk to stop");
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void A_half_pushed_stick_walks_at_half_speed_and_a_turn_about_takes_a_third_of_a_second()
    {
        var (s, mover, channel, _) = Start();
        using var __ = s;

        // The length of (0.3, 0.4) is 0.5, so a slanted push counts by its length and not by its
        // larger part.
        channel.OnJoystickUpdated(new Vector2(0.3f, 0.4f));
        s.Run(0.5f);
        Assert.Equal(0.5f, mover.Speed, 3);

        channel.OnJoystickUpdated(new Vector2(0f, 1f));
        s.Run(0.5f);
        channel.OnJoystickUpdated(new Vector2(0f, -1f));
        s.Run(0.3f);
        // Half a turn in a third of a second is 540 degrees per second. After 0.3 s about 162
        // degrees are done and 18 are left, a dot product near 0.95; the next 0.05 s completes the
        // turn.
        Assert.True(Vector3.Dot(s.Player.Transform.Forward, -Vector3.UnitZ) < 0.99f, "turned about too soon");
        s.Run(1f / 30f + 0.02f);
        Assert.True(Vector3.Dot(s.Player.Transform.Forward, -Vector3.UnitZ) > 0.9999f, $"facing {s.Player.Transform.Forward}");
    }

    [Fact]
    public void While_another_camera_shows_the_world_the_stick_is_ignored_and_the_player_comes_to_a_stop()
    {
        var (s, mover, channel, _) = Start();
        using var __ = s;
        channel.OnJoystickUpdated(new Vector2(0f, 1f));
        s.Run(0.5f);

        var focus = new SceneObject("Focus").AddComponent<VirtualCamera>();
        // A higher priority makes this camera the one that shows the world. The stick stays pushed
        // throughout, so only the change of camera can bring the player to a stop.
        focus.Priority = 100;
        s.Run(1.1f);

        Assert.Equal(0f, mover.Speed);
        Assert.False(mover.IsMoving);
        var at = s.PlayerAt;
        s.Run(0.5f);
        Assert.Equal(0f, Vector3.Distance(at, s.PlayerAt), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scripted_walk_follows_the_walking_grid_and_with_a_facing_slides_onto_the_exact_point(bool withFacing)
    {
        var (s, mover, _, _) = Start();
        using var __ = s;
        var target = s.PlayerAt + new Vector3(3f, 0f, 6f);
        // A zero vector asks for no facing. Such a walk may end up to half a metre off its target,
        // while one with a facing must end within 5 cm.
        var look = withFacing ? new Vector3(1f, 0f, 0f) : Vector3.Zero;

        var walk = mover.MoveToPosition(target, look);
        s.RunUntil(() => walk.IsCompleted, 10f, "the scripted walk");

        Assert.Equal(PlayerMover.ControlMode.INPUT, mover.controlMode);
        var off = Vector3.Distance(target, s.PlayerAt);
        if (withFacing)
        {
            Assert.InRange(off, 0f, 0.05f);
            Assert.True(Vector3.Dot(s.Player.Transform.Forward, Vector3.UnitX) > 0.999f, $"facing {s.Player.Transform.Forward}");
        }
        else
        {
            Assert.InRange(off, 0f, 0.5f);
        }
    }

    [Theory]
    [InlineData("blocked", 4.5f)]
    [InlineData("crawling", 7.5f)]
    public void A_scripted_walk_that_cannot_get_there_gives_up_in_time_and_ends_at_its_target(string how, float within)
    {
        var (s, mover, _, _) = Start();
        using var __ = s;
        var follower = s.Player.GetComponent<Engine.Navigation.PathFollower>()!;
        var target = s.PlayerAt + new Vector3(3f, 0f, 6f);
        if (how == "blocked") follower.Locked = true;

        var walk = mover.MoveToPosition(target, Vector3.Zero);
        // Lets the walk begin at normal speed before the follower is slowed down.
        s.Step();
        // far slower than the walking speed the path was measured at
        if (how == "crawling") follower.MaxSpeed = 0.3f;
        // The target is about 6.7 m away, which at 0.3 m/s would take over 22 s, so completing
        // within the limit means the walk gave up.
        var took = s.RunUntil(() => walk.IsCompleted, within, $"the {how} walk to give up");

        Assert.True(took > 2f, $"the {how} walk gave up after {took} s");
        Assert.True(walk.IsCompletedSuccessfully);
        Assert.Equal(PlayerMover.ControlMode.INPUT, mover.controlMode);
        // Height is left out. The follower could not cover the way in time, so ending this close
        // means the mover put the player on the target itself.
        Assert.InRange(Vector3.Distance(new Vector3(target.X, 0f, target.Z), new Vector3(s.PlayerAt.X, 0f, s.PlayerAt.Z)), 0f, 0.05f);
        Assert.False(follower.Enabled);
    }

    [Fact]
    public void Looking_where_the_player_already_faces_hands_control_back_at_once()
    {
        var (s, mover, _, _) = Start();
        using var __ = s;

        var look = mover.LookAt(s.Player.Transform.Forward);

        // No frame runs in between: the task must already be complete when LookAt returns.
        Assert.True(look.IsCompleted);
        Assert.Equal(PlayerMover.ControlMode.INPUT, mover.controlMode);
    }
}
