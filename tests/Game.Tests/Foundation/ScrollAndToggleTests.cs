/*
 * Checks the scroll-position helpers for ScrollView and the way ToggleGroupExtended picks its
 * active toggle, using UI objects built in a FoundationHost. xUnit makes a new instance for each
 * test, so the constructor gives every test its own host and canvas, and Dispose ends that host.
 * List builds a view with content and rows and steps the host once before handing them over.
 * Toggles builds a group whose listeners write each change into a list, which lets a test tell a
 * silent change from a notified one.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;
using Axis = Vantrel.Utils.UIExtensions.ScrollAxis;

namespace Game.Tests.Foundation;

public class ScrollAndToggleTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly RectTransform _canvas;

    public ScrollAndToggleTests()
    {
        _f.Host.Input.ScreenSize = new Vector2(1080, 1920);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        _canvas = canvas.RectTransform!;
    }

    public void Dispose() => _f.Dispose();

    private static RectTransform Rect(string name, Engine.Scene.Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        // The same anchor goes in as both minimum and maximum, so the rectangle does not stretch
        // with its parent and size is its whole size.
        rect.Set(anchor, anchor, pivot, position, size);
        return rect;
    }

    /// <summary>An 800 x 600 view over 3000-high content (2400 hidden) with rows at the given distances from the top.</summary>
    private (ScrollView Scroll, List<RectTransform> Rows) List(float contentHeight, params float[] rowCentres)
    {
        var view = Rect("Scroll", _canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = Rect("Content", view, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(800, contentHeight));
        scroll.Content = content;
        var rows = new List<RectTransform>();
        // Rows hang from the content's top edge by their middle, so y is the distance down to the
        // row's centre; it is negated because y grows upwards.
        foreach (var y in rowCentres) rows.Add(Rect("Row", content, new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -y), new Vector2(800, 100)));
        _f.Step();
        return (scroll, rows);
    }

    /// <summary>
    /// With 3000 of content in a 600 view, 2400 can scroll, and 1 means the top. A row centred at
    /// 1500 needs 1500 - 300 = 1200 of scroll, which gives 1 - 1200 / 2400 = 0.5. Centres 300 and
    /// 2700 land exactly on the two ends; 10 and 2990 would need -290 and 2690, so they are clamped
    /// to 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(1500f, 0.5f)]
    [InlineData(300f, 1f)]
    [InlineData(2700f, 0f)]
    [InlineData(2990f, 0f)]
    [InlineData(10f, 1f)]
    public void Centring_a_row_gives_the_position_that_puts_it_mid_view(float rowCentre, float expected)
    {
        var (scroll, rows) = List(3000, rowCentre);
        Assert.Equal(expected, scroll.GetNormalizedScrollToCenter(rows[0], Axis.Vertical), 3);

        scroll.ScrollToCenter(rows[0], Axis.Vertical);
        Assert.Equal(expected, scroll.VerticalNormalizedPosition, 3);
        // Asking again after the scroll must give the same answer: the result depends on where the
        // row sits in the content, not on the current scroll position.
        Assert.Equal(expected, scroll.GetNormalizedScrollToCenter(rows[0], Axis.Vertical), 3);
    }

    /// <summary>
    /// Content of 600 in a 600 view leaves 0 to divide by, so the distance must come back as 0 and
    /// the centring position must still be a number. The 3000-high list is the normal case: 150 /
    /// 2400 = 0.0625.
    /// </summary>
    [Fact]
    public void Content_as_large_as_the_view_gives_no_scroll_distance()
    {
        var (scroll, rows) = List(600, 300);
        Assert.Equal(0f, scroll.NormalizeScrollDistance(1, 150));
        Assert.Equal(150f / 2400f, List(3000).Scroll.NormalizeScrollDistance(1, 150), 5);
        Assert.False(float.IsNaN(scroll.GetNormalizedScrollToCenter(rows[0], Axis.Vertical)));
    }

    private (ToggleGroupExtended Group, List<Toggle> Toggles, List<string> Changes) Toggles(int count)
    {
        var obj = new SceneObject("Tabs");
        var group = obj.AddComponent<ToggleGroupExtended>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var toggle = SceneObject.CreateUI("Tab " + i, obj.Transform).AddComponent<Toggle>();
            toggle.Group = group;
            // Declared inside the loop body so that each listener captures its own name; capturing
            // i would make them all read its final value.
            var name = "Tab " + i;
            toggle.OnValueChanged.AddListener(on => changes.Add(name + (on ? " on" : " off")));
            toggles.Add(toggle);
        }
        return (group, toggles, changes);
    }

    [Fact]
    public void The_selected_toggle_stays_on_silently_and_the_others_go_off()
    {
        var (group, toggles, changes) = Toggles(3);
        toggles[1].SetIsOnWithoutNotify(true);
        // Drops whatever the setup logged, so the empty check below covers the activation call
        // alone.
        changes.Clear();

        Assert.Same(toggles[1], group.ActivateSelectedOrFirst(false));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        Assert.Empty(changes);
    }

    [Fact]
    public void Without_a_selection_the_first_toggle_is_switched_on_with_notice_when_asked()
    {
        var (group, toggles, changes) = Toggles(2);
        // No toggle is on yet, so the first one is chosen, and passing true lets its listener hear
        // about it. A group without toggles has nothing to choose and returns null.
        Assert.Same(toggles[0], group.ActivateSelectedOrFirst(true));
        Assert.Equal(new[] { "Tab 0 on" }, changes);
        Assert.Null(new SceneObject("Empty").AddComponent<ToggleGroupExtended>().ActivateSelectedOrFirst(true));
    }
}
