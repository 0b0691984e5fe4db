/*
 * Checks where rectangles end up on screen and in the world, and the conversion back from screen
 * points. Each test steps the host before reading, because anchors and canvas scale are applied in
 * that step. Screen canvases are tested at window sizes that give different scales, so expected
 * values are canvas units times 0.5 or 0.75. World corners are compared with a small tolerance
 * through the comparer at the end.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Input;
using Engine.Scene;
using Engine.UI;

public class LayoutTests
{
    // anchorMin, anchorMax, pivot, position, size; expected screen rects at 540x960 (scale 0.5) and 1080x1080
    // (scale 0.75, a 1440x1440 canvas).
    public static TheoryData<string, float[], UiRect, UiRect> Cases => new()
    {
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], new(220, 455, 100, 50), new(465, 502.5f, 150, 75) },
        { "top left", [0, 1, 0, 1, 0, 1, 20, -30, 200, 80], new(10, 905, 100, 40), new(15, 997.5f, 150, 60) },
        { "stretched with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], new(10, 10, 520, 940), new(15, 15, 1050, 1050) },
        { "bottom bar", [0, 0, 1, 0, 0.5f, 0, 0, 50, -100, 120], new(25, 25, 490, 60), new(37.5f, 37.5f, 1005, 90) },
        { "right middle", [1, 0.5f, 1, 0.5f, 1, 0.5f, -10, 0, 300, 300], new(385, 405, 150, 150), new(847.5f, 427.5f, 225, 225) },
    };

    /// <summary>
    /// In the "top left" case at scale 0.5, the pivot lies 10 pixels from the left and 15 below the
    /// top, at y 945. The pivot is the top-left corner, so the 40 pixel height reaches down to 905.
    /// For stretched anchors the size is added to the anchored span: 1080 - 40 = 1040 units, or 520
    /// pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_give_the_screen_rectangle_at_both_window_sizes(string name, float[] c, UiRect small, UiRect square)
    {
        _ = name;
        foreach (var (size, expected) in new[] { (new Vector2(540, 960), small), (new Vector2(1080, 1080), square) })
        {
            // Declared inside the loop, so the first host is disposed before the second is
            // created.
            using var host = UiFixture.Host(size.X, size.Y);
            var canvas = UiFixture.ScreenCanvas();
            var rect = UiFixture.Rect("E", canvas.Transform, new(c[0], c[1]), new(c[2], c[3]), new(c[4], c[5]), new(c[6], c[7]), new(c[8], c[9]));
            host.Step();
            UiFixture.AssertRect(expected, rect.GetScreenRect());
        }
    }

    [Fact]
    public void A_child_follows_its_parent_when_the_window_changes()
    {
        using var host = UiFixture.Host(540, 960);
        var canvas = UiFixture.ScreenCanvas();
        var parent = UiFixture.Centered("Panel", canvas.Transform, Vector2.Zero, new(200, 100));
        // Anchored to the left half of the panel: 100 - 20 = 80 units wide and 100 - 20 = 80 high,
        // starting 10 units in from the lower-left corner.
        var child = UiFixture.Rect("Half", parent, new(0, 0), new(0.5f, 1), new(0, 0), new(10, 10), new(-20, -20));
        host.Step();
        // The panel's corner is at (220, 455). At scale 0.5, 10 units are 5 pixels and 80 units
        // are 40.
        UiFixture.AssertRect(new(225, 460, 40, 40), child.GetScreenRect());

        // Only the window changes. The scale becomes 0.75, so the child grows to 60 pixels, while
        // the panel's own Rect stays the same in canvas units.
        host.Input.ScreenSize = new(1080, 1080);
        host.Step();
        UiFixture.AssertRect(new(472.5f, 510, 60, 60), child.GetScreenRect());
        UiFixture.AssertRect(new(-100, -50, 200, 100), parent.Rect);
    }

    [Fact]
    public void A_screen_canvas_under_a_moved_object_still_covers_the_window()
    {
        using var host = UiFixture.Host(540, 960);
        var holder = new SceneObject("Controller");
        holder.Transform.Position = new Vector3(10, -5, 3);
        var canvas = UiFixture.ScreenCanvas();
        // A screen canvas takes its place from the window, so the holder's offset must not shift
        // what it contains.
        canvas.Transform.SetParent(holder.Transform);
        var full = UiFixture.Rect("Shade", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        host.Step();

        UiFixture.AssertRect(new UiRect(0, 0, 540, 960), full.GetScreenRect());
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_moving_the_transform_moves_the_anchored_position()
    {
        using var host = UiFixture.Host(540, 960);
        var canvas = UiFixture.ScreenCanvas();
        var rect = UiFixture.Centered("E", canvas.Transform, new(100, 0), new(200, 100));
        host.Step();

        // The centre of the rectangle is at 270 + 50 = 320. The point is (10, 5) pixels from it,
        // and dividing by the scale 0.5 gives (20, 10) units from the pivot.
        Assert.True(rect.ScreenPointToLocal(new Vector2(270 + 50 + 10, 480 + 5), out var local));
        Assert.Equal(new Vector2(20, 10), local);
        Assert.True(rect.ContainsScreenPoint(new Vector2(320, 480)));
        // The left edge is at 320 - 50 = 270, so x 200 is outside.
        Assert.False(rect.ContainsScreenPoint(new Vector2(200, 480)));

        rect.Position += new Vector3(25, 0, 0); // 25 screen pixels are 50 canvas units
        host.Step();
        // Writing the position changes the anchored position too, from 100 to 150, and the layout
        // of the next step keeps it.
        Assert.Equal(new Vector2(150, 0), rect.AnchoredPosition);
    }

    [Fact]
    public void A_world_space_canvas_at_the_usual_scale_has_its_corners_in_metres()
    {
        using var host = UiFixture.Host();
        var obj = SceneObject.CreateUI("Label");
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rect = (RectTransform)obj.Transform;
        rect.SizeDelta = new Vector2(200, 100);
        // Brings canvas units to metres: 200x100 units become 2x1 metres.
        obj.Transform.LocalScale = new Vector3(Canvas.WorldSpaceScale);
        obj.Transform.Position = new Vector3(0, 2, 5);
        host.Step();

        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, one metre to the side and half
        // a metre up or down from (0, 2, 5).
        Assert.Equal(new Vector3(-1, 1.5f, 5), corners[0], new Vector3Comparer());
        Assert.Equal(new Vector3(1, 2.5f, 5), corners[2], new Vector3Comparer());
    }
}

/// <summary>
/// Treats vectors less than 0.0001 apart as equal, which absorbs the rounding of scaled corner
/// positions.
/// </summary>
internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby floats would hash
    /// differently, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
