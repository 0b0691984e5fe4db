using Engine;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SpriteSheetTests
{
    private readonly WindowFixture _window;

    public SpriteSheetTests(WindowFixture window) => _window = window;

    // The HUD sheet's star sits in the second cell of its bottom row; drawn, it must be the star's
    // yellow at its centre and see-through at its corners, not a neighbour's pixels or upside down.
    [WindowFact]
    public void Sheet_sprites_draw_their_own_cell_the_right_way_up()
    {
        _window.ClearScene();
        _window.Runtime.ContentRoot = WindowFixture.ContentRoot;
        TestScene.Camera(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var library = SpriteLibrary.Current;
        var star = library.Find("icon_star")!;
        var panel = library.Find("ui_panel")!;
        new SceneObject("Canvas").AddComponent<CanvasLayer>().Screen = c =>
        {
            c.DrawSprite(star, 100, 600, 256, 256, Color.White);
            c.DrawSlicedSprite(panel, 60, 100, 420, 300, Color.White);
        };

        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "sheet-sprites.png"));

        static bool Gold(Color c) => c.R > 0.8f && c.G > 0.5f && c.R > c.B + 0.3f;
        Assert.True(Gold(image.GetPixel(228, 728)), $"star centre {image.GetPixel(228, 728)}");
        Assert.True(Gold(image.GetPixel(228, 810)), $"top point {image.GetPixel(228, 810)}");
        Assert.True(PixelAssert.Distance(image.GetPixel(228, 615), Color.Black) < 0.1f, "between the legs at the bottom");
        Assert.True(PixelAssert.Distance(image.GetPixel(104, 604), Color.Black) < 0.1f, "star cell corner is see-through");
        Assert.Equal(Color.White, image.GetPixel(270, 250));
    }
}
