using System.Numerics;
using Engine;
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
        using var w = new PlayerWorld();
        var start = w.Position;

        w.Drag(PlayerWorld.Middle, new Vector2(dx, dy), seconds: 1.5f);

        Assert.True(w.Joystick.Executing);
        Assert.Equal(1f, w.Channel.Value.Length(), 3);
        var walked = w.Position - start;
        var along = walked.X * wx + walked.Z * wz;
        // full stick for 1.5 s at the first speed step (0.8) after a 0.2 s run-up
        Assert.InRange(along, 0.8f * PlayerMovementWalk * 1.2f, 0.8f * PlayerMovementWalk * 1.6f);
        // only the quarter turn at the start drifts sideways
        Assert.InRange(MathF.Abs(walked.X * wz - walked.Z * wx), 0f, 0.2f);
        Assert.True(w.Mover.IsMoving);

        w.Release();
        Assert.False(w.Joystick.Executing);
        Assert.Equal(Vector2.Zero, w.Channel.Value);
        w.RunUntil(() => !w.Mover.IsMoving, 1.1f, "the player to stop");
        var stoppedAt = w.Position;
        w.Run(0.5f);
        Assert.Equal(0f, Vector3.Distance(stoppedAt, w.Position), 3);
    }

    private static float PlayerMovementWalk => PlayerMover.WalkSpeed;
}
