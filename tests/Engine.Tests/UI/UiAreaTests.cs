/*
 * Checks the closest-point and containment queries of box and polygon areas, with points in screen
 * pixels. Each test places areas on a canvas anchored to its bottom-left corner, steps the host
 * once and then asks. The first runs at the reference size, where canvas units equal pixels; the
 * second runs at half of it to see the scale applied.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Scene;
using Engine.UI;

public class UiAreaTests
{
    /// <summary>
    /// The box covers x 340 to 740 and y 300 to 500. The triangle's long side is the line x + y =
    /// 500, so (400, 400) drops square onto (250, 250).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Points => new()
    {
        // a 400x200 box around (540, 400) and a right triangle with its corner at (100, 100)
        { "box: inside stays", new(600, 450), new(600, 450) },
        { "box: beyond a side goes to the side", new(540, 900), new(540, 500) },
        { "box: beyond a corner goes to the corner", new(0, 0), new(340, 300) },
        { "triangle: inside stays", new(150, 150), new(150, 150) },
        { "triangle: beyond the long side goes square onto it", new(400, 400), new(250, 250) },
        { "triangle: beyond an end goes to that corner", new(500, 50), new(400, 100) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_closest_point_of_an_area_is_the_point_itself_inside_and_the_nearest_edge_point_outside(string what, Vector2 point, Vector2 closest)
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var box = UiFixture.Rect("Box", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(540, 400), new(400, 200)).With<UiBoxArea>();
        var triangle = UiFixture.Rect("Triangle", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(100, 100), new(10, 10)).With<UiPolygonArea>();
        // Points count from the object's pivot at (100, 100), giving screen corners (100, 100),
        // (400, 100) and (100, 400).
        triangle.Points = [new(0, 0), new(300, 0), new(0, 300)];
        host.Step();

        // The row's label picks the shape, so a new row for the box must start with "box".
        UiArea area = what.StartsWith("box") ? box : triangle;
        var found = area.ClosestPoint(point);

        Assert.True(Vector2.Distance(closest, found) < 0.01f, $"{what}: {found}");
        Assert.Equal(point == closest, area.Contains(point));
    }

    [Fact]
    public void An_area_follows_its_object_and_its_canvas_scale()
    {
        using var host = UiFixture.Host(540, 960);
        var canvas = UiFixture.ScreenCanvas();
        // On screen this becomes a 200x100 box centred on (270, 200), whose top edge lies at y =
        // 250.
        var box = UiFixture.Rect("Box", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(540, 400), new(400, 200)).With<UiBoxArea>();
        host.Step();

        // at half the reference size every canvas unit is half a pixel
        Assert.True(Vector2.Distance(new Vector2(270, 250), box.ClosestPoint(new Vector2(270, 900))) < 0.01f);
    }
}
