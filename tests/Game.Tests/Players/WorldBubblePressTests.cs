/*
 * Checks that a graphic in world space does not keep a press from the joystick, by starting a drag
 * on the bubble's own screen point.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Players;

/// <summary>A station's bubble floats in the world: a press on it drives the joystick like a press on the floor.</summary>
public class WorldBubblePressTests
{
    [Fact]
    public void Pressing_and_dragging_over_a_stations_bubble_walks_the_player()
    {
        using var s = PlaySession.Resume(Maple.Saved(Maple.Record("printer", 1), Maple.Record("flyer_rack", 1)));
        s.Run(1f);
        var bubble = Visible(s.Station("flyer_rack"));
        var at = PlaySession.ScreenPoint(bubble.RectTransform.Position);
        // Makes sure the press really lands on the bubble; without this the test could pass by
        // pressing bare floor.
        Assert.Same(bubble, UiInput.Raycast(at));
        var from = s.PlayerAt;

        s.Drag(at, at + new Vector2(0f, 200f), frames: 4, release: false);
        s.Run(0.5f);

        Assert.True(Joysticks.Of(s).Executing, "the joystick did not take the press");
        Assert.True(Vector3.Distance(from, s.PlayerAt) > 1f, $"the player stayed at {s.PlayerAt}");
        // Although the raycast hits the bubble, the press must not count as one that began on the
        // UI.
        Assert.False(UiInput.PointerStartedOverUi(0));
    }

    private static Graphic Visible(Station station)
    {
        foreach (var graphic in station.SceneObject.GetComponentsInChildren<Graphic>())
            if (graphic.RaycastTarget && graphic.Canvas is { RenderMode: RenderMode.WorldSpace }) return graphic;
        throw new InvalidOperationException($"{station.Id} shows no bubble");
    }
}
