using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// The worlds' camera zones on their real content: stepping into one hands the view to its own camera, and the
/// player still walks under it and can walk back out, instead of freezing where the zone's view begins.
/// </summary>
public sealed class CameraZoneWalkTests
{
    public static TheoryData<string, string, float, float> Zones => new()
    {
        // world, zone, a spot inside it (x, z)
        { "cityhall", "LookoutDeck", 15.5f, -24f },
        { "square", "StageZone", 0f, 26f },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_player_walks_on_under_a_zones_camera(string world, string zone, float x, float z)
    {
        using var game = PlaySession.NewGameAfterOpening(world);
        var zoneCamera = SceneObject.FindAll<CameraZone>().Single(c => c.SceneObject.Name == zone).cameraOverride!;
        game.Player.Transform.Position = new Vector3(x, game.Player.Transform.Position.Y, z);
        game.RunUntil(() => ActiveCamera() == zoneCamera, 3f, $"the {zone}'s camera to take the view");

        var before = game.Player.Transform.Position;
        game.Drag(new Vector2(540, 960), new Vector2(540, 1160), frames: 20, release: false);
        game.Run(0.5f);
        var walked = Vector3.Distance(Flat(before), Flat(game.Player.Transform.Position));
        game.Release();
        Assert.True(walked > 0.5f, $"the player walked {walked:0.00} under the {zone}'s camera");
    }

    private static VirtualCamera? ActiveCamera() =>
        Runtime.Current.TryGetService<CameraSystem>(out var cameras) ? cameras.Best() : null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
