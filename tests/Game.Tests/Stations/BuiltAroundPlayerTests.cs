/*
 * Plays a new game up to the purchase of the printer with the player on its pad, then checks that
 * the player ends up outside the printer, on walkable floor and close to where they stood.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>A station bought while the player stands on its pad is built beside the player, never around it.</summary>
public class BuiltAroundPlayerTests
{
    [Fact]
    public void Buying_the_printer_from_its_pad_leaves_the_player_standing_clear_of_the_printer()
    {
        using var s = PlaySession.NewGame();
        var printer = s.Station("printer");
        var marker = printer.MarkerUpgrade!;
        s.Run(1.5f);
        var pad = marker.Transform.Position;
        s.Player.Transform.Position = pad;
        s.RunUntil(() => printer.Level == 1, 20f, "the printer to be built");
        s.Step(2);

        var footprint = SceneObject.Find("/WorldRoot/Footprints/printer")!.GetComponent<BoxCollider>()!.Bounds;
        var at = s.PlayerAt;
        // Distance on the floor from the player to the box: each axis gives 0 within the box's
        // span and the overshoot outside it. 0.3 beyond in X and 0.4 in Z make 0.5; inside the box
        // the result is 0.
        var gap = new Vector2(
            MathF.Max(0f, MathF.Max(footprint.Min.X - at.X, at.X - footprint.Max.X)),
            MathF.Max(0f, MathF.Max(footprint.Min.Z - at.Z, at.Z - footprint.Max.Z))).Length();
        var radius = s.Player.GetComponent<CharacterController>()!.Radius;
        Assert.True(gap >= radius * 0.9f, $"the player at {at} stands {gap:0.00} m from the printer's footprint");
        Assert.True(Nav.Nearest(at, out var node) && node.Walkable, $"the player at {at} stands off the walkable floor");
        Assert.True(Vector3.Distance(at, pad) < 2f, $"the player was moved far, to {at}");
    }
}
