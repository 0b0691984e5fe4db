/*
 * Loads the gallery scene from the real content folder and checks it end to end: the draw commands
 * it produces, then its reaction to taps and drags. Both tests go through one loader, which hands
 * back the running host together with the scene's located parts. The screen is 540x960, and the
 * expected rectangles are in those pixels.
 */
namespace Engine.Tests.UI;

using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;
using Engine.UI;

public class UiGalleryTests
{
    private static (EngineHost Host, UiGallery Gallery) Load()
    {
        var host = UiFixture.Host(540, 960);
        // Mounted before the load, and kept so that errors found while reading the scene can be
        // checked afterwards.
        var content = ContentDatabase.Mount(UiFixture.ContentRoot);
        var load = Runtime.Current.Scenes.LoadAsync(UiGallery.Scene, false);
        host.RunUntil(() => load.IsDone, 2f, "the gallery scene");
        // One more frame after loading, so the scene has been laid out and drawn before a test
        // reads it.
        host.Step();
        Assert.Empty(content.Errors);
        return (host, UiGallery.Find());
    }

    [Fact]
    public void The_gallery_gives_the_backend_a_filled_bar_a_coloured_run_and_a_world_label_to_draw()
    {
        var (host, gallery) = Load();
        // The loader returns a live host, so the test takes over disposing it.
        using var _ = host;

        var screen = UiSystem.Current.ScreenLists.Single().Commands;
        var fill = screen.Single(c => c.Source == gallery.Bar);
        Assert.Equal(UiDrawKind.FilledSprite, fill.Kind);
        Assert.Equal(UiGallery.BarAmount, fill.FillAmount);
        Assert.Equal(UiGallery.BarFill, fill.Color);
        // The command keeps the bar's full 400 pixel width and carries the fill amount separately;
        // the visible part is 400 * 0.6 = 240.
        UiFixture.AssertRect(new UiRect(70, 885, 400, 30), fill.Rect);
        UiFixture.AssertRect(new UiRect(70, 885, 240, 30), gallery.FilledScreenRect());

        // "Red run" has 7 characters but its space is not drawn, so 6 commands belong to the run.
        var run = screen.Where(c => c.Source == gallery.RichText && c.Kind == UiDrawKind.Glyph).Take(UiGallery.Run.Length - 1).ToList();
        Assert.All(run, c => Assert.Equal(UiGallery.RunColor, c.Color));
        Assert.Contains(screen, c => c.Source == gallery.RichText && c.Sprite?.Name == "icon_cash");
        var runBox = gallery.RunScreenRect();
        // Nudged one pixel inwards, so an origin lying on the box's edge does not decide the
        // result.
        Assert.All(run, c => Assert.True(runBox.Contains(c.Origin + new System.Numerics.Vector2(1, 1)), $"{c.Origin} outside {runBox}"));

        var world = UiSystem.Current.WorldLists.Single();
        Assert.Contains(world.Commands, c => c.Source == gallery.WorldLabelBack && c.Kind == UiDrawKind.RoundedRect && c.Color == UiGallery.LabelBack);
        Assert.Equal(gallery.WorldLabelBack, UiInput.Raycast(gallery.WorldLabelBackPoint()));
    }

    [Fact]
    public void The_gallery_tabs_switch_and_its_list_scrolls()
    {
        var (host, gallery) = Load();
        using var _ = host;
        Assert.Equal([true, false, false], gallery.Tabs.Select(t => t.IsOn));

        host.Tap(((RectTransform)gallery.Tabs[2].Transform).GetScreenRect().Center);
        Assert.Equal([false, false, true], gallery.Tabs.Select(t => t.IsOn));

        var list = ((RectTransform)gallery.List.Transform).GetScreenRect();
        Assert.Equal(1, gallery.List.VerticalNormalizedPosition, 3);
        host.Drag(list.Center, list.Center + new System.Numerics.Vector2(0, 200));
        host.Run(2f);
        // Below 0.9 proves the list moved; the small negative bound leaves room for rounding if it
        // reached the end.
        Assert.InRange(gallery.List.VerticalNormalizedPosition, -0.001f, 0.9f);
        Assert.Contains(UiSystem.Current.ScreenLists.Single().Commands, c => c.Kind == UiDrawKind.PushClip);
    }
}
