/*
 * Checks a canvas placed in the world: how it turns to the camera, which draw list it lands in,
 * and how a screen point finds its elements. MakeCamera tags its camera as the main one, so
 * Camera.Main finds it, and MakeLabel builds the canvas with one text child. Both tests step the
 * host once before asserting, so that facing, layout and draw lists are up to date.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

public class WorldSpaceTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    /// <summary>A 200x100 world-space label at the 0.01 scale (2 m by 1 m) facing the camera.</summary>
    private static (Canvas Canvas, Text Text) MakeLabel(Vector3 position)
    {
        var obj = SceneObject.CreateUI("Bubble");
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        ((RectTransform)obj.Transform).SizeDelta = new Vector2(200, 100);
        obj.Transform.LocalScale = new Vector3(Canvas.WorldSpaceScale);
        obj.Transform.Position = position;
        obj.AddComponent<FaceCamera>();
        var text = UiFixture.Rect("Text", obj.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).With<Text>();
        // The tag sets the colour and yields no glyphs of its own, so the text draws as two red
        // glyphs.
        text.Value = "<color=#FF0000>12</color>";
        text.Alignment = TextAnchor.MiddleCenter;
        return (canvas, text);
    }

    [Fact]
    public void A_world_label_faces_the_camera_and_is_drawn_in_the_world_list_in_canvas_units()
    {
        using var host = UiFixture.Host(540, 960);
        // The camera is both pitched and turned, so a label left at its default rotation would
        // fail the facing check.
        MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 30, 0));
        var (canvas, _) = MakeLabel(new Vector3(0, 2, 0));
        host.Step();

        var camera = Camera.Main!;
        Assert.True(Vector3.Distance(camera.Transform.Forward, canvas.Transform.Forward) < 1e-4f);
        var list = Assert.Single(UiSystem.Current.WorldLists);
        Assert.True(list.InWorld);
        Assert.Empty(UiSystem.Current.ScreenLists);
        var glyphs = list.Commands.Where(c => c.Kind == UiDrawKind.Glyph).ToList();
        Assert.Equal(2, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal(Color.Red, g.Color));
        // Half of the 200-unit width to either side of the centre; in metres the bounds would be
        // -1 to 1.
        Assert.All(glyphs, g => Assert.InRange(g.Origin.X, -100, 100));
        // The canvas origin must map back to the position the label was given.
        var centre = Vector3.Transform(Vector3.Zero, list.CanvasToWorld);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), centre) < 1e-4f);
    }

    [Fact]
    public void A_pointer_over_a_world_label_hits_it_through_the_camera_and_blocks_world_input()
    {
        using var host = UiFixture.Host(540, 960);
        var camera = MakeCamera(new Vector3(0, 2, -10), Vector3.Zero);
        var (_, text) = MakeLabel(new Vector3(0, 2, 0));
        var background = UiFixture.Rect("Back", text.Transform.Parent!, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var image = background.With<Image>();
        // Puts the image behind the text, so the text is hit first and the image once the text
        // stops taking raycasts.
        background.SetAsFirstSibling();
        host.Step();

        // Lies 0.5 m right of and 0.2 m above the centre, inside the half extents of 1 m and 0.5
        // m.
        var screen = camera.WorldToScreenPoint(new Vector3(0.5f, 2.2f, 0));
        Assert.Equal(text, UiInput.Raycast(new Vector2(screen.X, screen.Y)));
        text.RaycastTarget = false;
        Assert.Equal(image, UiInput.Raycast(new Vector2(screen.X, screen.Y)));
        // 1.5 m from the centre is beyond the 1 m half width.
        var outside = camera.WorldToScreenPoint(new Vector3(1.5f, 2, 0));
        Assert.Null(UiInput.Raycast(new Vector2(outside.X, outside.Y)));
    }
}
