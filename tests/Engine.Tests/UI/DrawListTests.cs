/*
 * Checks the draw commands that the UI system builds from a canvas tree, and that pointer hits
 * agree with what is drawn. The tests build objects with the fixture, step the host and then read
 * the command lists, so a change to the tree shows up only after another step. Rectangles in
 * commands are in screen pixels with y growing upwards, given as x, y, width and height. The last
 * test needs no host: it replays hand-made commands onto a recording canvas.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

public class DrawListTests
{
    /// <summary>
    /// The middle of the 1080x1920 window that UiFixture.Host() gives without arguments, where
    /// canvas units equal pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Joins the lists of the screen canvases into one sequence in drawing order. Call it again
    /// after a step, since the result is a copy taken at that moment.
    /// </summary>
    private static List<UiDrawCommand> Commands() => UiSystem.Current.ScreenLists.SelectMany(l => l.Commands).ToList();

    /// <summary>
    /// A missing sprite turns a simple image into a plain rectangle, but a filled image stays a
    /// filled command, because the fill amount still has to reach the renderer.
    /// </summary>
    public static TheoryData<string, ImageType, string?, UiDrawKind> ImageCases => new()
    {
        { "plain", ImageType.Simple, null, UiDrawKind.Rect },
        { "sprite", ImageType.Simple, "icon_star", UiDrawKind.Sprite },
        { "panel", ImageType.Sliced, "ui_panel", UiDrawKind.SlicedSprite },
        { "bar", ImageType.Filled, "ui_bar", UiDrawKind.FilledSprite },
        { "plain bar", ImageType.Filled, null, UiDrawKind.FilledSprite },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void An_image_draws_as_its_type_says(string name, ImageType type, string? sprite, UiDrawKind kind)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var host = UiFixture.Host(540, 960);
        var canvas = UiFixture.ScreenCanvas();
        var image = UiFixture.Centered("Image", canvas.Transform, Vector2.Zero, new(200, 100)).With<Image>();
        image.Type = type;
        image.Sprite = sprite is null ? null : SpriteLibrary.Current.Find(sprite);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        image.Color = Color.Red;
        host.Step();

        var c = Assert.Single(Commands());
        Assert.Equal(kind, c.Kind);
        // At 540x960 the canvas scale is 0.5, so 200x100 units become 100x50 pixels around (270,
        // 480), which puts the lower-left corner at (220, 455).
        UiFixture.AssertRect(new UiRect(220, 455, 100, 50), c.Rect);
        Assert.Equal(Color.Red, c.Color);
        if (kind == UiDrawKind.FilledSprite) Assert.Equal(0.25f, c.FillAmount);
        // The borders of a sliced sprite shrink with the canvas, so their scale is also 0.5.
        if (kind == UiDrawKind.SlicedSprite) Assert.Equal(0.5f, c.BorderScale, 3);
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy_and_the_override_sprite_wins()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var back = UiFixture.Centered("Back", canvas.Transform, Vector2.Zero, new(500, 500)).With<Image>();
        var icon = UiFixture.Centered("Icon", back.Transform, Vector2.Zero, new(100, 100)).With<Image>();
        var front = UiFixture.Centered("Front", canvas.Transform, Vector2.Zero, new(50, 50)).With<Image>();
        icon.Sprite = SpriteLibrary.Current.Find("icon_star");
        icon.OverrideSprite = SpriteLibrary.Current.Find("icon_cash");
        host.Step();

        // A parent comes before its children, and a child before its parent's next sibling. Later
        // commands lie on top.
        Assert.Equal(new Graphic[] { back, icon, front }, Commands().Select(c => c.Source).ToArray());
        Assert.Equal("icon_cash", Commands()[1].Sprite!.Name);

        // Moving an object to first sibling puts it behind the others, so its command moves to the
        // front of the list.
        front.Transform.SetAsFirstSibling();
        host.Step();
        Assert.Equal(new Graphic[] { front, back, icon }, Commands().Select(c => c.Source).ToArray());
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var outer = UiFixture.Centered("Outer", canvas.Transform, Vector2.Zero, new(500, 500));
        outer.With<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Centered("Inner", outer, Vector2.Zero, new(200, 200));
        inner.With<CanvasGroup>().Alpha = 0.5f;
        var image = inner.With<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);
        host.Step();

        // 0.5 * 0.5 * 0.8 = 0.2. The inner group sits on the image's own object, so a group also
        // counts for the object that carries it.
        Assert.Equal(0.2f, Assert.Single(Commands()).Color.A, 4);
    }

    [Fact]
    public void A_mask_clips_drawing_and_pointer_hits_of_its_children()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var window = UiFixture.Centered("Window", canvas.Transform, Vector2.Zero, new(200, 200));
        window.With<Image>();
        // The mask's own image then gives no command, yet its rectangle still clips. That is why a
        // single Rect is expected between the push and the pop.
        window.With<Mask>().ShowMaskGraphic = false;
        var wide = UiFixture.Centered("Wide", window, Vector2.Zero, new(600, 100));
        var wideImage = wide.With<Image>();
        host.Step();

        Assert.Equal([UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip], Commands().Select(c => c.Kind));
        UiFixture.AssertRect(new UiRect(440, 860, 200, 200), Commands()[0].Rect);
        Assert.Equal(wideImage, UiInput.Raycast(Centre + new Vector2(50, 0)));
        // The wide image reaches 300 pixels from the centre and the window only 100. A point at
        // 250 lies on the image but outside the clip, so nothing is hit.
        Assert.Null(UiInput.Raycast(Centre + new Vector2(250, 0)));
    }

    [Fact]
    public void An_inverse_mask_cuts_its_hole_out_of_the_shade_and_lets_pointers_through_it()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var below = UiFixture.Centered("Station button", canvas.Transform, Vector2.Zero, new(100, 100)).With<Image>();
        // Anchors from 0 to 1 with zero size stretch the shade over the whole window.
        var shade = UiFixture.Rect("Shade", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).With<Image>();
        shade.Color = new Color(0, 0, 0, 0.6f);
        var hole = UiFixture.Centered("Area", shade.Transform, new(0, 0), new(220, 220));
        hole.With<Image>().Sprite = SpriteLibrary.Current.Find("ui_pill");
        shade.SceneObject.AddComponent<InverseMask>().Hole = hole;
        host.Step();

        var kinds = Commands().Select(c => c.Kind).ToArray();
        // The hole's own image gives no separate command. Its sprite is handed to the cutout as
        // the shape of the hole.
        Assert.Equal([UiDrawKind.Rect, UiDrawKind.Cutout], kinds);
        var cut = Commands()[1];
        UiFixture.AssertRect(new UiRect(0, 0, 1080, 1920), cut.Rect);
        UiFixture.AssertRect(new UiRect(430, 850, 220, 220), cut.Hole);
        Assert.Equal("ui_pill", cut.Sprite!.Name);
        // The button lies behind the shade, so it can be hit only through the hole, while (100,
        // 100) is outside the hole and hits the shade.
        Assert.Equal(below, UiInput.Raycast(Centre));
        Assert.Equal(shade, UiInput.Raycast(new Vector2(100, 100)));

        hole.SizeDelta = new Vector2(400, 100);
        hole.LocalEulerAngles = new Vector3(0, 0, 30);
        host.Step();
        cut = Commands()[1];
        // The hole is reported as its unrotated rectangle, 400x100 around the centre, with the
        // angle passed separately.
        UiFixture.AssertRect(new UiRect(340, 910, 400, 100), cut.Hole, 0.05f);
        Assert.Equal(30, cut.HoleRotation, 2);
        Assert.Equal(below, UiInput.Raycast(Centre));
        // This point is inside the unrotated rectangle. Turned back by 30 degrees it becomes about
        // (110, -110), beyond the half height of 50, so the hit test must take the rotation into
        // account.
        Assert.Equal(shade, UiInput.Raycast(Centre + new Vector2(150, -40)));
    }

    [Fact]
    public void A_pressed_button_is_tinted_when_drawn_while_its_colour_stays_as_set()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var rect = UiFixture.Centered("Button", canvas.Transform, Vector2.Zero, new(200, 100));
        var image = rect.With<Image>();
        image.Color = new Color(1, 0.5f, 0, 1);
        var button = rect.With<Button>();

        // A pointer in this list, given as id and position, is held down until it is removed.
        host.Input.Pointers.Add((0, Centre));
        host.Step();
        // The tint is multiplied in while drawing: (1, 0.5, 0) * 0.78 = (0.78, 0.39, 0). A colour
        // set during the press is therefore tinted on the next step as well.
        Assert.Equal(new Color(0.78f, 0.39f, 0, 1), Commands().Single().Color);
        image.Color = Color.Blue;
        host.Step();
        Assert.Equal(new Color(0, 0, 0.78f, 1), Commands().Single().Color);

        // The release is stepped first, so the tint read afterwards is that of the disabled state.
        host.Input.Pointers.Clear();
        host.Step();
        button.Interactable = false;
        host.Step();
        Assert.Equal(Color.Blue, image.Color);
        Assert.Equal(button.DisabledColor * Color.Blue, Commands().Single().Color);
    }

    [Fact]
    public void The_replay_turns_commands_into_canvas_calls_and_draws_a_cutout_as_four_rectangles_without_hole_support()
    {
        var calls = new RecordingCanvas();
        UiDrawListReplay.Draw(new UiDrawCommand
        {
            Kind = UiDrawKind.Cutout, Rect = new UiRect(0, 0, 100, 100), Hole = new UiRect(40, 40, 20, 20), Color = Color.Black,
        }, calls);
        UiDrawListReplay.Draw(new UiDrawCommand
        {
            Kind = UiDrawKind.Glyph, Codepoint = 'A', Origin = new Vector2(5, 6), FontSize = 20, Color = Color.Red, Rotation = 90,
        }, calls);

        // The strips below and above the hole run the full width, and those left and right fill
        // only its height. They cover 10000 - 400 = 9600 units without overlapping, since an
        // overlap would darken a translucent shade twice.
        Assert.Equal(["rect 0,0 100x40", "rect 0,60 100x40", "rect 0,40 40x20", "rect 60,40 40x20", "glyph A 5,6 20 90"], calls.Calls);
    }
}
