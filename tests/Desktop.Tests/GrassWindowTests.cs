/*
 * Draws a soil-coloured plane with a Shell component on it, takes a picture, disables the
 * component and takes another from the same camera. Green and soil-coloured pixels are counted in
 * the same middle region of both pictures, so the difference comes from the shells alone.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;

namespace Desktop.Tests;

/// <summary>Grass shells drawn: blades of the tip colour over a soil-coloured patch, gone when the patch is disabled.</summary>
[Collection(WindowCollection.Name)]
public sealed class GrassWindowTests
{
    private static readonly Color Soil = Color.FromHex("#7F5539");

    private readonly WindowFixture _window;

    public GrassWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void A_lawn_draws_its_blades_over_the_patch_and_a_disabled_lawn_shows_the_bare_patch()
    {
        // Capturing starts before the scene is set up, so a warning from the setup also fails the
        // last check.
        using var logs = Log.Capture();
        _window.ClearScene();
        TestScene.Camera(new Vector3(0f, 2.2f, -2.6f), new Vector3(38f, 0f, 0f), Color.FromHex("#CFE8F0"));
        TestScene.Sun(new Vector3(55f, 35f, 0f));
        var patch = TestScene.Shape(PrimitiveType.Plane, new Material { Color = Soil }, Vector3.Zero, new Vector3(6f, 1f, 6f));
        var shell = patch.SceneObject.AddComponent<Shell>();
        shell.layers = 12;
        shell.heightOffset = 0.012f;
        // The layer count and height offset are set before Init, so that it starts from these
        // values.
        shell.Init();

        var grass = _window.Shoot(frames: 3, path: Path.Combine(AppContext.BaseDirectory, "shots", "grass-lawn.png"));
        shell.Enabled = false;
        var bare = _window.Shoot(frames: 2, path: Path.Combine(AppContext.BaseDirectory, "shots", "grass-bare.png"));

        var w = grass.Width;
        var h = grass.Height;
        // The two tests compare channels by ratio, so they hold in light and shade, and no pixel
        // can pass both. Soil #7F5539 is (127, 85, 57): red is 1.49 times green, well over the 1.1
        // asked for.
        int Greens(ScreenImage image) => PixelAssert.Count(image, w / 4, h / 4, 3 * w / 4, h / 2, static c => c.G > c.R * 1.15f && c.G > c.B * 1.3f);
        int Soils(ScreenImage image) => PixelAssert.Count(image, w / 4, h / 4, 3 * w / 4, h / 2, static c => c.R > c.G * 1.1f && c.R > c.B * 1.2f);
        // The size of the counted region: at 540 x 960 it is 270 x 240 = 64800 pixels, so the lawn
        // needs over 32400 green ones and the bare patch may have fewer than 1296.
        var area = (w / 2) * (h / 4);
        Assert.True(Greens(grass) > area / 2, $"grass: {Greens(grass)} green pixels of {area}");
        // between the blades the patch still shows through
        Assert.True(Soils(grass) > 0, "no soil shows between the blades");
        Assert.True(Greens(bare) < area / 50, $"a disabled lawn still draws {Greens(bare)} green pixels");
        Assert.True(Soils(bare) > area / 2, $"the bare patch: {Soils(bare)} soil pixels of {area}");
        Assert.DoesNotContain(logs.Entries, e => e.Level >= LogLevel.Warning);
    }
}
