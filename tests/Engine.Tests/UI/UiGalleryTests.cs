using System.Numerics;

namespace Engine.Tests.UI;

public class UiGalleryTests
{
    [Fact]
    public void The_gallery_gives_the_backend_a_filled_bar_a_coloured_run_and_a_world_label_to_draw()
    {
        using var host = UiFixture.Host(540, 960);
        var gallery = UiGallery.Build();
        host.Step();

        var screen = UiSystem.Current.ScreenLists.Single().Commands;
        var fill = screen.Single(c => c.Source == gallery.Bar);
        Assert.Equal(UiDrawKind.FilledSprite, fill.Kind);
        Assert.Equal(UiGallery.BarAmount, fill.FillAmount);
        Assert.Equal(UiGallery.BarFill, fill.Color);
        UiFixture.AssertRect(new UiRect(70, 885, 400, 30), fill.Rect);
        UiFixture.AssertRect(new UiRect(70, 885, 240, 30), gallery.FilledScreenRect());

        var run = screen.Where(c => c.Source == gallery.RichText && c.Kind == UiDrawKind.Glyph).Take(UiGallery.Run.Length - 1).ToList();
        Assert.All(run, c => Assert.Equal(UiGallery.RunColor, c.Color));
        Assert.Contains(screen, c => c.Source == gallery.RichText && c.Sprite?.Name == "icon_cash");
        var runBox = gallery.RunScreenRect();
        Assert.All(run, c => Assert.True(runBox.Contains(c.Origin + new Vector2(1, 1)), $"{c.Origin} outside {runBox}"));

        var world = UiSystem.Current.WorldLists.Single();
        Assert.Contains(world.Commands, c => c.Source == gallery.WorldLabelBack && c.Kind == UiDrawKind.RoundedRect && c.Color == UiGallery.LabelBack);
        var point = gallery.WorldLabelScreenPoint();
        Assert.InRange(point.X, 260, 280);
        Assert.Equal(gallery.WorldLabelBack, UiInput.Raycast(point + new Vector2(-110, -35)));

        host.Tap(((RectTransform)gallery.Tabs[2].Transform).GetScreenRect().Center);
        Assert.True(gallery.Tabs[2].IsOn);
        Assert.False(gallery.Tabs[0].IsOn);
        Assert.Contains(screen, c => c.Kind == UiDrawKind.PushClip);
    }
}
