/*
 * Boots the gallery scene, lets it run for a moment and checks single pixels of one screenshot.
 * The modal dialog must be bright, while the rows, the other dialog and the disabled button must
 * keep their hue below an upper brightness limit, which shows that the shade lies over them.
 */
using Engine;
using Vantrel.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FoundationGalleryWindowTests
{
    private readonly WindowFixture _window;

    public FoundationGalleryWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_gallery_draws_the_modal_dialog_bright_over_the_shaded_rows_and_non_modal_dialog()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "FoundationGallery");
        var start = Time.Now;
        // Runs until one second has passed on the game's clock; the cap of 600 frames ends the
        // loop even if that clock stands still.
        for (var i = 0; i < 600 && Time.Now - start < 1f; i++) _window.Backend.Frame();
        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "foundation-gallery.png"));

        // 540 x 960 shows the 1080 x 1920 canvas at half size; screen pixels, origin bottom-left.
        var modal = image.GetPixel(270, 400);
        Assert.True(modal.R > 0.85f && modal.G > 0.55f && modal.B < 0.25f, $"modal dialog pixel {modal}");

        var note = image.GetPixel(60, 220);
        Assert.True(note.G > note.R && note.G > note.B && note.G < 0.6f, $"shaded non-modal dialog pixel {note}");

        var row = image.GetPixel(270, 907);
        Assert.True(row.B > row.R + 0.1f && row.B < 0.6f, $"shaded row pixel {row}");

        var background = image.GetPixel(8, 640);
        Assert.InRange(background.G, 0.3f, 0.6f);

        var disabledButton = image.GetPixel(385, 650);
        Assert.True(MathF.Abs(disabledButton.R - disabledButton.B) < 0.08f && disabledButton.G < 0.45f, $"shaded disabled button pixel {disabledButton}");
    }
}
