using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>The player walks on the world's ground only: its edges hold, whichever way the player pushes.</summary>
public class WorldEdgesTests
{
    // Where the player starts, which way the drag goes on the screen, and the world's edge on that side.
    public static TheoryData<string, Vector3, Vector2> Pushes => new()
    {
        { "south off the sidewalk", new Vector3(0f, 0f, -33f), new Vector2(0f, -300f) },
        { "west along the sidewalk", new Vector3(-15f, 0f, -33f), new Vector2(-300f, 0f) },
        { "east along the sidewalk", new Vector3(15f, 0f, -33f), new Vector2(300f, 0f) },
        { "south-west at the corner", new Vector3(-17f, 0f, -34f), new Vector2(-300f, -300f) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Pushing_at_the_edge_of_World_1_keeps_the_player_on_its_ground(string what, Vector3 start, Vector2 drag)
    {
        using var s = PlaySession.NewGame();
        s.Run(1f);
        s.Player.Transform.Position = start;
        s.Step();

        s.Drag(Joysticks.Middle, Joysticks.Middle + drag, frames: 4, release: false);
        s.Run(6f);
        s.Release();
        s.Step();

        var at = s.PlayerAt;
        Assert.True(at.X >= -20f && at.X <= 20f && at.Z >= -36f && at.Z <= 30f, $"{what}: the player walked off to {at}");
        Assert.True(Vector3.Distance(start, at) > 1f, $"{what}: the player never moved from {start}");
    }
}
