/*
 * Boots the UI gallery scene in the shared window, takes one screenshot and compares its pixels
 * with the gallery's own colour constants. The sample points come from screen rectangles the
 * gallery reports, so the checks follow the layout instead of fixed positions.
 */
using Engine;
using Engine.Tests.UI;
using Vantrel.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class UiGalleryWindowTests
{
    private readonly WindowFixture _window;

    public UiGalleryWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_gallery_shows_its_filled_bar_its_coloured_text_run_and_the_world_label()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, UiGallery.Scene);
        // Stops as soon as the gallery root exists; 600 frames at the fixture's 1/60 s are ten
        // seconds of game time.
        for (var i = 0; i < 600 && SceneObject.Find("/Gallery") is null; i++) _window.Backend.Frame();
        var gallery = UiGallery.Find();

        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "ui-gallery.png"));

        var fill = gallery.FilledScreenRect();
        var mid = (int)fill.Center.Y;
        // Samples 40% into the fill and 30% of its width past its end: a fill from x 100 to 300 is
        // read at 180 and 360.
        var filled = image.GetPixel((int)(fill.X + fill.Width * 0.4f), mid);
        var track = image.GetPixel((int)(fill.XMax + fill.Width * 0.3f), mid);
        Assert.True(PixelAssert.Distance(filled, UiGallery.BarFill) < 0.08f, $"bar fill shows {filled}");
        Assert.True(PixelAssert.Distance(track, UiGallery.BarTrack) < 0.08f, $"bar track shows {track}");

        var run = gallery.RunScreenRect();
        var red = PixelAssert.Count(image, (int)run.X, (int)run.Y, (int)run.XMax + 1, (int)run.YMax + 1,
            c => c.R > 0.75f && c.G < 0.4f && c.B < 0.4f);
        Assert.True(red > 40, $"only {red} red text pixels in {run}");
        var after = gallery.RichText.RectTransform.GetScreenRect();
        // Starts 30 pixels past the run, so red from its last glyph is not counted against the
        // text that follows.
        var redElsewhere = PixelAssert.Count(image, (int)run.XMax + 30, (int)after.Y, (int)after.XMax, (int)after.YMax,
            c => c.R > 0.75f && c.G < 0.4f && c.B < 0.4f);
        Assert.Equal(0, redElsewhere);

        var label = gallery.WorldLabelBackPoint();
        var back = image.GetPixel((int)label.X, (int)label.Y);
        Assert.True(PixelAssert.Distance(back, UiGallery.LabelBack) < 0.1f, $"world label shows {back} at {label}");
    }
}
