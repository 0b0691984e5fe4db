using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>A pad or pile takes the player as soon as its body stands on what is drawn, from whichever side it comes.</summary>
public class PlayerFootprintTests
{
    // The station, the drawn part whose edge counts (a path below the station's level model or the pile), and what
    // standing there does.
    public static TheoryData<string, string> Areas => new()
    {
        { "printer marker", "Rim" },
        { "printer work area", "Frame" },
        { "cash_counter pile", "Plate" },
        { "cash_rack pile", "Plate" },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Standing_just_over_the_drawn_edge_takes_effect_from_every_side(string area, string drawn)
    {
        foreach (var side in new[] { -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX })
        {
            using var s = PlaySession.Resume(Maple.Saved(Maple.Record("printer", area.Contains("work") ? 1 : 0)));
            // past the marker's guard against a player who stands on it as the world opens
            s.Run(1.5f);
            var (root, took) = Target(s, area);
            var edge = Renderer(root, drawn).Bounds;
            var radius = s.Player.GetComponent<CharacterController>()!.Radius;
            var centre = (edge.Min + edge.Max) * 0.5f;
            var half = (edge.Max - edge.Min) * 0.5f;
            // the body's rim 3 cm over the drawn edge on this side
            var reach = MathF.Abs(Vector3.Dot(half, side)) + radius - 0.03f;
            s.Player.Transform.Position = new Vector3(centre.X, 0f, centre.Z) + side * reach;
            s.Run(0.3f);

            Assert.True(took(), $"{area}: the player standing {reach:0.00} m {side} of its centre was not taken");
        }
    }

    private static (Transform Root, Func<bool> Took) Target(PlaySession s, string area)
    {
        switch (area)
        {
            case "printer marker":
                var marker = s.Station("printer").MarkerUpgrade!;
                return (marker.Transform, () => ReferenceEquals(s.Player.CurrentMarker, marker));
            case "printer work area":
                var station = s.Station("printer");
                return (station.WorkArea!.Transform, () => ReferenceEquals(s.Player.CurrentStation, station));
            default:
                var pile = s.Pile(area.Split(' ')[0]);
                pile.Money = 20f;
                return (pile.Transform, () => pile.Money == 0f);
        }
    }

    private static MeshRenderer Renderer(Transform root, string name)
    {
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.SceneObject.Name == name) return r;
        throw new InvalidOperationException($"{root.SceneObject.Name} draws no {name}");
    }
}
