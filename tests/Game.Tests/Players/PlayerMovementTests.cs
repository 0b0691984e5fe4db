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

        w.Drag(PlayerWorld.Middle, new Vector2(dx, dy), seconds: 0.5f);
        var turned = w.Position;
        w.Run(1f);

        Assert.True(w.Joystick.Executing);
        Assert.Equal(1f, w.Channel.Value.Length(), 3);
        Assert.True(w.Mover.IsMoving);
        // once turned, a straight walk at full stick and the first speed step (0.8)
        var walked = w.Position - turned;
        Assert.Equal(0.8f * PlayerMover.WalkSpeed, walked.X * wx + walked.Z * wz, 1);
        Assert.Equal(0f, walked.X * wz - walked.Z * wx, 2);

        w.Release();
        Assert.False(w.Joystick.Executing);
        Assert.Equal(Vector2.Zero, w.Channel.Value);
        w.RunUntil(() => !w.Mover.IsMoving, 1.1f, "the player to stop");
        var stoppedAt = w.Position;
        w.Run(0.5f);
        Assert.Equal(0f, Vector3.Distance(stoppedAt, w.Position), 3);
    }
}
