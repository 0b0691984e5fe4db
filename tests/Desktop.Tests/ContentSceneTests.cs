/*
 * Boots the "Demo" content scene into the shared test window through the program's own start-up,
 * shoots it and judges the picture by pixel colour. World points are projected through the main
 * camera to find their pixels, so the boot has to come before any lookup.
 */
using System.Numerics;
using Engine;
using Vantrel.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ContentSceneTests
{
    private readonly WindowFixture _window;

    public ContentSceneTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_first_content_scene_draws_its_objects_and_template_overrides()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "Demo");
        var image = _window.Shoot(frames: 4, path: Path.Combine(AppContext.BaseDirectory, "shots", "content-demo.png"));
        var camera = Camera.Main!;

        Assert.Equal("Demo", Scenes.Active.Name);
        var box = camera.WorldToScreenPoint(new Vector3(1.6f, 1f, -1f));
        Assert.True(PixelAssert.IsRed(image.GetPixel((int)box.X, (int)box.Y)), $"red box pixel {image.GetPixel((int)box.X, (int)box.Y)}");

        // both desks come from one template; the second overrides its top's colour to blue
        var (px, py) = Screen(camera, new Vector3(-2.5f, 0.79f, 2f));
        var plain = image.GetPixel(px, py);
        var (ox, oy) = Screen(camera, new Vector3(2.5f, 0.79f, 2f));
        var overridden = image.GetPixel(ox, oy);
        // Only the red and blue channels are compared, with a margin of 0.1, so the shade itself
        // may vary; a grey top, red equal to blue, would fail both checks.
        Assert.True(plain.R > plain.B + 0.1f, $"plain desk top {plain}");
        Assert.True(overridden.B > overridden.R + 0.1f, $"overridden desk top {overridden}");
    }

    private static (int X, int Y) Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return ((int)p.X, (int)p.Y);
    }
}
