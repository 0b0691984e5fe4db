/*
 * Drags a pointer over the world and checks the walk that follows: its direction, its speed and
 * how soon it ends after the release. The drags are given in screen pixels through PlaySession,
 * and the results are read from the joystick's channel, the mover and the player's position. The
 * Joysticks helpers supply a press point, the scene's joystick and frames with a chosen set of
 * pointers, and other tests in this namespace use them too.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

public class PlayerMovementTests
{
    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(0f, 200f, 0f, 1f)]
    [InlineData(-200f, 0f, -1f, 0f)]
    [InlineData(0f, -200f, 0f, -1f)]
    public void A_drag_on_the_world_walks_the_player_the_way_the_finger_went_and_release_stops_it(float dx, float dy, float wx, float wz)
    {
        using var s = PlaySession.NewGame();
        var joystick = Joysticks.Of(s);

        s.Drag(Joysticks.Middle, Joysticks.Middle + new Vector2(dx, dy), frames: 4, release: false);
        // The first half second takes in the turn and the speeding up. Only the second after it is
        // measured, so the metres walked equal the speed.
        s.Run(0.5f);
        var turned = s.PlayerAt;
        s.Run(1f);

        Assert.True(joystick.Executing);
        Assert.Equal(1f, joystick.InputChannel!.Value.Length(), 3);
        Assert.True(s.Player.Mover!.IsMoving);
        // once turned, a straight walk at full stick and the first speed step (0.8)
        var walked = s.PlayerAt - turned;
        Assert.Equal(0.8f * PlayerMover.WalkSpeed, walked.X * wx + walked.Z * wz, 1);
        // The sideways drift, as a cross product with the expected direction: for an upward drag
        // (0, 1) it comes down to walked.X.
        Assert.Equal(0f, walked.X * wz - walked.Z * wx, 2);

        s.Release();
        s.Step();
        Assert.False(joystick.Executing);
        Assert.Equal(Vector2.Zero, joystick.InputChannel.Value);
        s.RunUntil(() => !s.Player.Mover.IsMoving, 1.1f, "the player to stop");
        var stoppedAt = s.PlayerAt;
        s.Run(0.5f);
        Assert.Equal(0f, Vector3.Distance(stoppedAt, s.PlayerAt), 3);
    }

    [Fact]
    public void Letting_go_after_a_full_walk_stops_the_player_within_a_few_frames_and_a_step()
    {
        using var s = PlaySession.NewGame();
        s.Drag(Joysticks.Middle, Joysticks.Middle + new Vector2(0f, 200f), frames: 4, release: false);
        s.Run(1f);
        Assert.Equal(1f, s.Player.Mover!.Speed, 3);
        var releasedAt = s.PlayerAt;

        s.Release();
        var frames = 0;
        // The cap of 120 frames ends the loop if the player never stops, and the frame check below
        // then fails.
        while (s.Player.Mover.IsMoving && frames < 120)
        {
            s.Step();
            frames++;
        }

        Assert.True(frames <= 6, $"the player walked on for {frames} frames after the release");
        Assert.True(Vector3.Distance(releasedAt, s.PlayerAt) < 0.3f, $"the player slid {Vector3.Distance(releasedAt, s.PlayerAt):F2} m after the release");
    }
}

/// <summary>The world's joystick and the pointers a scenario hands in beside the mouse.</summary>
internal static class Joysticks
{
    /// <summary>Roughly the middle of the world's part of the screen.</summary>
    public static readonly Vector2 Middle = new(540, 700);

    public static Joystick Of(PlaySession s) => SceneObject.FindFirst<Joystick>() ?? throw new InvalidOperationException("the world has no joystick");

    /// <summary>Hands in exactly these pointers (none: every pointer lifted) and plays the frame.</summary>
    public static void Pointers(PlaySession s, params (int Id, Vector2 At)[] pointers)
    {
        // Lifts the session's own press first, so that the pointers handed in are the ones the
        // frame sees.
        s.Release();
        s.Host.Input.Pointers.Clear();
        s.Host.Input.Pointers.AddRange(pointers);
        s.Step();
    }
}
