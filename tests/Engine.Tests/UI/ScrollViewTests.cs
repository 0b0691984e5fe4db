/*
 * Checks a scroll view from the outside: each test builds the same 30-row list, steps the host so
 * layout runs, then drags or sets the position and reads back where the content stands. The
 * numbers rest on a 1080x1920 screen on which one canvas unit is one pixel, with y growing
 * upwards. Scrolling down moves the content up, so its anchored y runs from 0 at the top to 2400
 * at the end, while the normalised position runs from 1 to 0.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Scene;
using Engine.UI;

public class ScrollViewTests
{
    private const float RowHeight = 100;
    private const float ViewHeight = 600;

    /// <summary>A 600-high viewport over a fitted vertical list of 30 rows of 100 (content 3000, hidden 2400).</summary>
    private static ScrollView MakeList(ScrollMovement movement)
    {
        var canvas = UiFixture.ScreenCanvas();
        var viewport = UiFixture.Centered("Scroll", canvas.Transform, Vector2.Zero, new(800, ViewHeight));
        viewport.With<Image>();
        viewport.With<Mask>();
        var scroll = viewport.With<ScrollView>();
        scroll.MovementType = movement;
        // Anchored along the viewport's top edge with the pivot at its own top, so the content's y
        // is exactly the distance scrolled. The zero size is filled in later: width by the
        // stretched anchors, height by the fitter.
        var content = UiFixture.Rect("Content", viewport, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var layout = content.With<VerticalLayoutGroup>();
        // Rows must keep their preferred 100; the fitter then makes the content 30 * 100 = 3000
        // high.
        layout.ChildForceExpandHeight = false;
        content.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 30; i++)
        {
            var row = UiFixture.Centered($"Row {i}", content, Vector2.Zero, new(100, 100));
            row.With<Image>();
            row.With<LayoutElement>().PreferredHeight = RowHeight;
        }
        scroll.Content = content;
        return scroll;
    }

    [Fact]
    public void Thirty_rows_are_stacked_and_the_view_starts_at_the_top()
    {
        using var host = UiFixture.Host();
        var scroll = MakeList(ScrollMovement.Clamped);
        host.Step();

        Assert.Equal(3000, scroll.Content!.Rect.Height, 3);
        var rows = scroll.Content.Transform;
        // The 800x600 viewport is centred on (540, 960), so its left edge is 540 - 400 = 140 and
        // its top 960 + 300 = 1260. The first row hangs below that top, which puts its bottom at
        // 1160.
        UiFixture.AssertRect(new UiRect(140, 1160, 800, 100), ((RectTransform)rows.GetChild(0)).GetScreenRect());
        UiFixture.AssertRect(new UiRect(140, 1160 - 29 * 100, 800, 100), ((RectTransform)rows.GetChild(29)).GetScreenRect());
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_scrolls_the_content_and_reports_the_normalised_position()
    {
        using var host = UiFixture.Host();
        var scroll = MakeList(ScrollMovement.Clamped);
        // With inertia on, the release could carry the content beyond the 600 pixels dragged.
        scroll.Inertia = false;
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        host.Step();

        host.Drag(new Vector2(540, 900), new Vector2(540, 1500));

        Assert.Equal(600, scroll.Content!.AnchoredPosition.Y, 2);
        // 600 of the 2400 hidden units are scrolled away, so the position falls from 1 to 0.75.
        Assert.Equal(1 - 600f / 2400f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(scroll.VerticalNormalizedPosition, reported[^1].Y, 3);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void Pulling_past_the_end_ends_at_the_end(ScrollMovement movement)
    {
        using var host = UiFixture.Host();
        var scroll = MakeList(movement);
        host.Step();
        // 0.1 leaves 240 units to the end, so the 550 pixel drag below overshoots it by about 310
        // in either movement mode.
        scroll.VerticalNormalizedPosition = 0.1f;
        host.Step();

        host.Drag(new Vector2(540, 700), new Vector2(540, 1250), steps: 20);
        // Just the clamped list is held at the end this early; an elastic one may still be
        // stretched past it, and is checked after the run below has let it settle.
        if (movement == ScrollMovement.Clamped) Assert.Equal(2400, scroll.Content!.AnchoredPosition.Y, 2);
        host.Run(2f);

        Assert.Equal(2400, scroll.Content!.AnchoredPosition.Y, 0);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_slows_to_a_stop()
    {
        using var host = UiFixture.Host();
        var scroll = MakeList(ScrollMovement.Clamped);
        host.Step();

        // Four steps of 50 pixels, one per frame, leave the content moving when the pointer lifts.
        // Position and velocity are read before time runs on, as the glide is measured from them.
        host.Drag(new Vector2(540, 800), new Vector2(540, 1000), steps: 4);
        var atRelease = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100, $"velocity {scroll.Velocity}");
        host.Run(5f);

        Assert.True(scroll.Content.AnchoredPosition.Y > atRelease + 50);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Setting_the_normalised_position_jumps_there()
    {
        using var host = UiFixture.Host();
        var scroll = MakeList(ScrollMovement.Clamped);
        host.Step();

        scroll.VerticalNormalizedPosition = 0.5f;

        // Half of the 2400 hidden units, read without another step: the setter itself has to move
        // the content.
        Assert.Equal(1200, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);
    }
}
