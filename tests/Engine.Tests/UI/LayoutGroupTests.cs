/*
 * Checks how row, column and grid groups place their children, and how a size fitter takes its
 * size from them. Each test creates a host, builds a box with a layout component, adds children
 * and steps once, since the layout is worked out during the step. Results are read in the box's
 * local space, where y grows upwards, so distances from the top are subtracted from the box
 * height.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Scene;
using Engine.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The pivot and both anchors are at the lower-left corner, so the box's local origin is that
    /// corner and its size is exactly the one given. It makes its own canvas, so the host must
    /// exist first.
    /// </summary>
    private static RectTransform Box(float width, float height)
    {
        var canvas = UiFixture.ScreenCanvas();
        return UiFixture.Rect("Box", canvas.Transform, new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(width, height));
    }

    /// <summary>
    /// The 10x10 size is only a starting value. The layout group is expected to replace it, using
    /// the preferred sizes or its own cell size.
    /// </summary>
    private static RectTransform Child(RectTransform parent, float preferredWidth, float preferredHeight, float flexible = -1)
    {
        var child = UiFixture.Centered("Child", parent, Vector2.Zero, new(10, 10));
        var e = child.With<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        e.FlexibleWidth = flexible;
        return child;
    }

    /// <summary>
    /// A child's Rect is measured from its own pivot, so adding the local position moves it into
    /// the parent's space. With a centred pivot, a 40 wide child at x 30 has Rect.X -20 and starts
    /// at 10. Scale and rotation are not considered.
    /// </summary>
    private static UiRect InParent(RectTransform child)
    {
        var r = child.Rect;
        var p = child.LocalPosition;
        return new UiRect(r.X + p.X + 0, r.Y + p.Y, r.Width, r.Height);
    }

    /// <summary>
    /// The inner width is 380 and the content 40 + 10 + 80 = 130, which leaves 250. Centring moves
    /// the row by 125, to 135. Expanding gives each child 125 more, so the second is 205 wide and
    /// starts at 10 + 165 + 10 = 185.
    /// </summary>
    [Theory]
    [InlineData(false, TextAnchor.UpperLeft, 10, 60, 80)]
    [InlineData(false, TextAnchor.UpperCenter, 135, 185, 80)]
    [InlineData(true, TextAnchor.UpperLeft, 10, 185, 205)]
    public void A_row_pads_spaces_aligns_and_expands_its_children(bool expand, TextAnchor alignment, float firstX, float secondX, float secondWidth)
    {
        using var host = UiFixture.Host();
        var box = Box(400, 100);
        var row = box.With<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(10, 10, 5, 5);
        row.Spacing = 10;
        row.ChildAlignment = alignment;
        row.ChildForceExpandWidth = expand;
        row.ChildForceExpandHeight = false;
        var a = Child(box, 40, 30);
        var b = Child(box, 80, 50);
        host.Step();

        // The box's local origin is its lower-left corner (pivot 0, 0); x from the left edge.
        var ra = InParent(a);
        var rb = InParent(b);
        Assert.Equal(firstX, ra.X, 3);
        Assert.Equal(secondX, rb.X, 3);
        Assert.Equal(secondWidth, rb.Width, 3);
        Assert.Equal(100 - 5 - 30, ra.Y, 3); // top-aligned below the top padding
        // The preferred width comes from the children, padding and spacing, so it is 150 in all
        // three cases.
        Assert.Equal(10 + 40 + 10 + 80 + 10, row.PreferredWidth, 3);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_and_a_fitter_sizes_the_box_to_them()
    {
        using var host = UiFixture.Host();
        var box = Box(250, 10);
        var grid = box.With<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 5, 5, 5);
        box.With<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(_ => Child(box, 1, 1)).ToList();
        host.Step();

        // Inside the padding 240 units remain: two cells with a gap need 210, three would need
        // 320. Five cells therefore make three rows and a height of 200, replacing the initial 10.
        Assert.Equal(5 + 3 * 50 + 2 * 20 + 5, box.Rect.Height, 3);
        var third = InParent(cells[2]);
        var top = box.Rect.Height;
        Assert.Equal(5, third.X, 3);
        // The third cell opens the second row, at y 200 - 5 - 50 - 20 - 50 = 75.
        Assert.Equal(top - 5 - 50 - 20 - 50, third.Y, 3);
        Assert.Equal(115, InParent(cells[1]).X, 3);
    }

    [Fact]
    public void A_fitted_label_takes_its_text_size_and_inactive_children_are_left_out()
    {
        using var host = UiFixture.Host();
        // Fixed metrics make the text size independent of any font: 4 characters * 40 * 0.5 = 80
        // wide. They must be set before the step that measures the text.
        UiSystem.Current.FontMetrics = new FixedFontMetrics { AdvanceRatio = 0.5f };
        var box = Box(500, 100);
        var column = box.With<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        var label = UiFixture.Centered("Label", box, Vector2.Zero, new(10, 10));
        var text = label.With<Text>();
        text.FontSize = 40;
        text.Value = "abcd";
        // Asks for 500 in a box 100 high, so counting it would leave too little room for the
        // label's 48.
        var hidden = Child(box, 50, 500);
        hidden.SceneObject.SetActive(false);
        box.With<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        host.Step();

        Assert.Equal(80, box.Rect.Width, 3);
        Assert.Equal(48, label.Rect.Height, 3);
    }
}
