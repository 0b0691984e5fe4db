using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>The player walks on the world's ground only: its edges hold, whichever way the player pushes.</summary>
public class WorldEdgesTests
{
    // Where the player starts and which way the drag goes on the screen.
    public static TheoryData<string, Vector3, Vector2> Pushes => new()
    {
        { "south across the street", new Vector3(0f, 0f, -40f), new Vector2(0f, -300f) },
        { "west along the sidewalk", new Vector3(-18f, 0f, -33f), new Vector2(-300f, 0f) },
        { "east along the street", new Vector3(18f, 0f, -42f), new Vector2(300f, 0f) },
        { "north beside the office", new Vector3(22f, 0f, -33f), new Vector2(0f, 300f) },
        { "south-west at the corner", new Vector3(-20f, 0f, -42f), new Vector2(-300f, -300f) },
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
        // the office floor, and the sidewalk and street in front of it
        var onGround = (at.X >= -20f && at.X <= 20f && at.Z >= -30.5f && at.Z <= 30f) || (at.X >= -24f && at.X <= 24f && at.Z >= -46.8f && at.Z <= -29.5f);
        Assert.True(onGround, $"{what}: the player walked off to {at}");
        Assert.True(Vector3.Distance(start, at) > 1f, $"{what}: the player never moved from {start}");
    }
}
