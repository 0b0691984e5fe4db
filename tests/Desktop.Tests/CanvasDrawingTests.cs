/*
 * Checks canvas drawing by rendering frames and reading their pixels back. The drawing tests clear
 * the scene, hand their draw calls to a layer component as a delegate, and shoot an image through
 * the shared window fixture, which runs that delegate. They then compare chosen pixels with the
 * expected colours. In these images and in screen drawing, y grows upwards. The sheet sprites at
 * the end come from the real content folder, while the other sprites are built in code.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class CanvasDrawingTests
{
    private static readonly Color Paint = Color.FromHex("#20C060");
    private readonly WindowFixture _window;

    public CanvasDrawingTests(WindowFixture window) => _window = window;

    /// <summary>
    /// A single white texel leaves the tint of the draw call as the only colour, so a painted pixel
    /// can be compared directly with Paint.
    /// </summary>
    private static Sprite White()
    {
        var tex = new Texture(1, 1) { Smooth = false };
        tex.SetPixels([Color.White]);
        return new Sprite(tex);
    }

    // An 8x8 sprite: a 2-pixel red frame around a white middle, sliced at 2 pixels.
    private static Sprite Framed()
    {
        var tex = new Texture(8, 8) { Smooth = false, Repeat = false };
        var px = new Color[64];
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                px[y * 8 + x] = x < 2 || y < 2 || x > 5 || y > 5 ? Color.Red : Color.White;
        tex.SetPixels(px);
        return new Sprite(tex) { Border = new Vector4(2, 2, 2, 2) };
    }

    /// <summary>
    /// The points follow from the numbers of each case. A vertical fill of 0.25 from the top of a
    /// box from y 100 to 200 paints y 175 to 200, so 190 is painted and 160 is not. The radial
    /// quarter, clockwise from the top, covers only the upper right quadrant, x and y from 200 to
    /// 300. Nested clips intersect: x 100 to 200 with x 150 to 450 leaves 150 to 200, so 175 is
    /// painted while 125 and 250 stay black.
    /// </summary>
    public static TheoryData<string, Action<ICanvasDrawing>, (int X, int Y)[], (int X, int Y)[]> Cases => new()
    {
        // name, drawing, points that must show the paint, points that must show the black background
        { "rect", c => c.FillRect(100, 100, 200, 100, Paint), [(101, 101), (299, 199)], [(99, 150), (200, 201)] },
        { "rounded rect", c => c.FillRoundedRect(100, 100, 200, 100, 40, Paint), [(200, 150), (101, 150)], [(101, 101), (299, 199)] },
        { "horizontal fill", c => c.DrawFilledSprite(White(), 100, 100, 200, 100, Paint, FillMethod.Horizontal, 0, 0.5f), [(110, 150), (190, 150)], [(210, 150), (290, 150)] },
        { "vertical fill from top", c => c.DrawFilledSprite(White(), 100, 100, 200, 100, Paint, FillMethod.Vertical, 1, 0.25f), [(200, 190)], [(200, 160), (200, 110)] },
        { "radial fill from top clockwise", c => c.DrawFilledSprite(White(), 100, 100, 200, 200, Paint, FillMethod.Radial360, 2, 0.25f), [(250, 250), (210, 290)], [(150, 250), (250, 150), (150, 150)] },
        { "clip", c => { c.PushClip(100, 100, 100, 100); c.FillRect(0, 0, 540, 960, Paint); c.PopClip(); }, [(150, 150)], [(250, 150), (150, 250), (50, 50)] },
        { "nested clip", c => { c.PushClip(100, 100, 100, 100); c.PushClip(150, 0, 300, 300); c.FillRect(0, 0, 540, 960, Paint); c.PopClip(); c.PopClip(); }, [(175, 150)], [(125, 150), (250, 150)] },
        { "sprite", c => c.DrawSprite(White(), 300, 500, 50, 50, Paint), [(325, 525)], [(325, 555)] },
    };

    /// <summary>
    /// Runs once for each entry of Cases. A point passes when its colour is within 0.05 of Paint or
    /// of the black background, and the case name only labels the failure message.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Screen_primitives_cover_what_they_should(string name, Action<ICanvasDrawing> draw, (int X, int Y)[] painted, (int X, int Y)[] empty)
    {
        _window.ClearScene();
        TestScene.Camera(Vector3.Zero, Vector3.Zero);
        // The delegate is stored now and runs while the frame is rendered, so it has to be set
        // before Shoot.
        new SceneObject("Canvas").AddComponent<CanvasLayer>().Screen = draw;

        var image = _window.Shoot();

        foreach (var (x, y) in painted)
            Assert.True(PixelAssert.Distance(image.GetPixel(x, y), Paint) < 0.05f, $"{name}: ({x},{y}) is {image.GetPixel(x, y)}, not painted");
        foreach (var (x, y) in empty)
            Assert.True(PixelAssert.Distance(image.GetPixel(x, y), Color.Black) < 0.05f, $"{name}: ({x},{y}) is {image.GetPixel(x, y)}, not empty");
    }

    [WindowFact]
    public void A_cut_out_shows_the_scene_through_the_opaque_part_of_its_hole_sprite()
    {
        _window.ClearScene();
        TestScene.Camera(Vector3.Zero, Vector3.Zero);
        // 8x8: opaque 4x4 middle, see-through frame.
        var tex = new Texture(8, 8) { Smooth = false, Repeat = false };
        var px = new Color[64];
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                px[y * 8 + x] = x is >= 2 and < 6 && y is >= 2 and < 6 ? Color.White : Color.Clear;
        tex.SetPixels(px);
        var hole = new Sprite(tex);
        // The 8-texel hole sprite is stretched over 160 pixels from (100, 100), 20 pixels to a
        // texel. Its opaque texels 2 to 5 therefore cut out 140 to 220 on both axes: (180, 180)
        // shows the background, while (110, 110) lies under the clear frame and keeps the paint.
        new SceneObject("Canvas").AddComponent<CanvasLayer>().Screen = c =>
            ((ICanvasCutoutDrawing)c).FillRectWithHole(50, 50, 400, 400, 100, 100, 160, 160, 0, hole, Paint);

        var image = _window.Shoot();

        Assert.True(PixelAssert.Distance(image.GetPixel(60, 60), Paint) < 0.05f, "outside the hole");
        Assert.True(PixelAssert.Distance(image.GetPixel(110, 110), Paint) < 0.05f, "the see-through frame of the hole sprite");
        Assert.True(PixelAssert.Distance(image.GetPixel(180, 180), Color.Black) < 0.05f, "the opaque middle of the hole sprite");
        Assert.True(PixelAssert.Distance(image.GetPixel(470, 470), Color.Black) < 0.05f, "outside the rectangle");
    }

    [WindowFact]
    public void A_sliced_sprite_keeps_its_border_width_and_stretches_the_middle()
    {
        _window.ClearScene();
        var sprite = Framed();
        new SceneObject("Canvas").AddComponent<CanvasLayer>().Screen = c => c.DrawSlicedSprite(sprite, 100, 100, 300, 100, Color.White, borderScale: 4f);

        var image = _window.Shoot();

        // 2 source pixels x 4 = an 8-pixel red border on every side; white everywhere inside it.
        Assert.True(PixelAssert.IsRed(image.GetPixel(103, 150)));
        // The box ends at x 400 and y 200, so its far borders cover 392 to 399 and 192 to 199. The
        // samples at 396 and 196 fall in the middle of them, and 388 lies just inside.
        Assert.True(PixelAssert.IsRed(image.GetPixel(396, 150)));
        Assert.True(PixelAssert.IsRed(image.GetPixel(250, 103)));
        Assert.True(PixelAssert.IsRed(image.GetPixel(250, 196)));
        Assert.Equal(Color.White, image.GetPixel(111, 150));
        Assert.Equal(Color.White, image.GetPixel(250, 150));
        Assert.Equal(Color.White, image.GetPixel(388, 111));
    }

    /// <summary>
    /// Finds the bounding box of the bright pixels at each size and compares it with what the font
    /// code measures, so drawing and measuring cannot drift apart unnoticed.
    /// </summary>
    [WindowTheory]
    [InlineData(16f)]
    [InlineData(32f)]
    [InlineData(64f)]
    public void Text_is_drawn_on_its_baseline_as_wide_as_measured(float size)
    {
        _window.ClearScene();
        var layer = new SceneObject("Canvas").AddComponent<CanvasLayer>();
        const string text = "Tycoon HQ";
        layer.Screen = c => c.DrawText(text, 50, 400, size, Color.White);

        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", $"text-{size}.png"));

        var width = _window.Backend.Fonts.MeasureWidth(text, size);
        var ascent = _window.Backend.Fonts.Ascent(size);
        // The bounds start inside out, so the first bright pixel sets all four. If no text is
        // drawn, minX stays at int.MaxValue and the first range check fails.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = 300; y < 500; y++)
            for (var x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).R > 0.5f) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
        // A glyph may start a little to the right of the pen position: at size 64 the first bright
        // column may lie from 49 to 59.6.
        Assert.InRange(minX, 49, 50 + size * 0.15f);
        Assert.InRange(maxX, 50 + width * 0.85f, 50 + width + 1);
        // "Tycoon" has a descender (y); capitals rise to about the ascent above the baseline.
        Assert.InRange(maxY, 400 + ascent * 0.6f, 400 + ascent + 1);
        // The descender has to reach below the baseline at 400, but by no more than 0.3 of the
        // size: at size 32, minY must lie from 390.4 to 399.
        Assert.InRange(minY, 400 - size * 0.3f, 399);
    }

    [WindowFact]
    public void World_quads_are_depth_tested_against_the_scene()
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero);
        TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Red), new Vector3(0, 0, 5));
        var layer = new SceneObject("Canvas").AddComponent<CanvasLayer>();
        layer.World = c =>
        {
            // Behind the box: hidden where the box is. In front, a canvas panel through the world matrix.
            c.DrawWorldQuad(new Vector3(-3, -3, 7), new Vector3(3, -3, 7), new Vector3(3, 3, 7), new Vector3(-3, 3, 7), null, Color.Blue);
            // Scaling comes before moving, so the 100 by 100 rectangle becomes a panel one unit
            // wide and high, from (0.2, 0.8) to (1.2, 1.8) at z 4. That is nearer to the camera
            // than the centre of the box at z 5 and the blue quad at z 7.
            c.SetWorldMatrix(Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0.2f, 0.8f, 4f));
            c.FillRect(0, 0, 100, 100, Paint);
        };

        var image = _window.Shoot(path: Path.Combine(AppContext.BaseDirectory, "shots", "world-quads.png"));

        var box = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        var behind = camera.WorldToScreenPoint(new Vector3(-2, -2, 7));
        var panel = camera.WorldToScreenPoint(new Vector3(0.6f, 1.3f, 4f));
        // This point is just under the panel's origin. A panel growing downwards would cover y
        // -0.2 to 0.8 and show Paint here instead of the blue quad behind.
        var belowPanel = camera.WorldToScreenPoint(new Vector3(0.6f, 0.6f, 4f));
        Assert.True(PixelAssert.IsRed(image.GetPixel((int)box.X, (int)box.Y)), "the box hides the quad behind it");
        Assert.True(PixelAssert.IsBlue(image.GetPixel((int)behind.X, (int)behind.Y)), "the quad shows beside the box");
        Assert.True(PixelAssert.Distance(image.GetPixel((int)panel.X, (int)panel.Y), Paint) < 0.05f, "the canvas panel is drawn in the world");
        Assert.True(PixelAssert.IsBlue(image.GetPixel((int)belowPanel.X, (int)belowPanel.Y)), "the panel grows up from its origin (y up)");
    }

    [WindowFact]
    public void The_clipboard_round_trips_through_the_window_system()
    {
        _ = _window.Backend;
        Clipboard.Text = "Vote early, vote often";
        Assert.Equal("Vote early, vote often", Clipboard.Text);
    }
}


/// <summary>
/// Looks up two named sprites in the content's library and draws them, one plain and one sliced, so
/// it depends on the real sheet art as well as on the drawing code.
/// </summary>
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
        // Set before the library is read, because the two sprites have to come from the content
        // folder.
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

        // Red must exceed blue by 0.3, so white panel pixels and the black background both fail
        // the test.
        static bool Gold(Color c) => c.R > 0.8f && c.G > 0.5f && c.R > c.B + 0.3f;
        Assert.True(Gold(image.GetPixel(228, 728)), $"star centre {image.GetPixel(228, 728)}");
        Assert.True(Gold(image.GetPixel(228, 810)), $"top point {image.GetPixel(228, 810)}");
        // The star is drawn from (100, 600) at 256 pixels, so its centre is (228, 728). This point
        // is 15 pixels above the bottom edge: dark between the legs when upright, but gold from
        // the top point if the sprite were flipped.
        Assert.True(PixelAssert.Distance(image.GetPixel(228, 615), Color.Black) < 0.1f, "between the legs at the bottom");
        Assert.True(PixelAssert.Distance(image.GetPixel(104, 604), Color.Black) < 0.1f, "star cell corner is see-through");
        Assert.Equal(Color.White, image.GetPixel(270, 250));
    }
}
