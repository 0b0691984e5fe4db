/*
 * Replays a UI draw list as calls on the backend's canvas, in list order. Each command is
 * bracketed by its material's shader where the backend offers that, and then DrawPlain picks the
 * canvas call for its kind. Nothing is remembered between commands: clips live in the canvas, so
 * list order is what pairs a push with its pop.
 */
namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;

/// <summary>Turns a draw list into calls on the backend's <see cref="ICanvasDrawing"/>.</summary>
public static class UiDrawListReplay
{
    public static void Draw(UiDrawList list, ICanvasDrawing canvas)
    {
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++) Draw(commands[i], canvas);
    }

    /// <summary>
    /// When BeginMaterial returns false there is nothing to end, so the command falls through to a
    /// single plain draw.
    /// </summary>
    public static void Draw(in UiDrawCommand c, ICanvasDrawing canvas)
    {
        // a material's shader wraps the one command; its colour is in the command's already
        if (c.Material is { } material && canvas is ICanvasMaterialDrawing shaded && c.Kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip)
            && shaded.BeginMaterial(material))
        {
            DrawPlain(c, canvas);
            shaded.EndMaterial();
            return;
        }
        DrawPlain(c, canvas);
    }

    private static void DrawPlain(in UiDrawCommand c, ICanvasDrawing canvas)
    {
        var r = c.Rect;
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
                canvas.FillRect(r.X, r.Y, r.Width, r.Height, c.Color);
                break;
            case UiDrawKind.RoundedRect:
                canvas.FillRoundedRect(r.X, r.Y, r.Width, r.Height, c.Radius, c.Color);
                break;
            // The guards on the sprite kinds leave a command without its sprite matching no case,
            // so it draws nothing.
            case UiDrawKind.Sprite when c.Sprite is not null:
                canvas.DrawSprite(c.Sprite, r.X, r.Y, r.Width, r.Height, c.Color);
                break;
            case UiDrawKind.SlicedSprite when c.Sprite is not null:
                canvas.DrawSlicedSprite(c.Sprite, r.X, r.Y, r.Width, r.Height, c.Color, c.BorderScale);
                break;
            case UiDrawKind.FilledSprite when c.Sprite is not null:
                canvas.DrawFilledSprite(c.Sprite, r.X, r.Y, r.Width, r.Height, c.Color, c.FillMethod, c.FillOrigin, c.FillAmount, c.FillClockwise);
                break;
            // An inline sprite has to be matched before the plain glyph case, since its codepoint
            // is 0.
            case UiDrawKind.Glyph when c.Sprite is not null:
                canvas.DrawSprite(c.Sprite, r.X, r.Y, r.Width, r.Height, c.Color);
                break;
            case UiDrawKind.Glyph:
                canvas.DrawGlyph(c.Codepoint, c.Origin.X, c.Origin.Y, c.FontSize, c.Color, c.Rotation, c.Bold);
                break;
            case UiDrawKind.PushClip:
                canvas.PushClip(r.X, r.Y, r.Width, r.Height);
                break;
            case UiDrawKind.PopClip:
                canvas.PopClip();
                break;
            case UiDrawKind.Cutout:
                DrawCutout(c, canvas);
                break;
        }
    }

    /// <summary>
    /// Axis-aligned bounds of the rectangle turned about its centre; the absolute sine and cosine
    /// cover turns in every quadrant. A 100 by 20 hole turned 90 degrees gives 20 by 100 around the
    /// same centre.
    /// </summary>
    private static UiRect TurnedBounds(UiRect r, float degrees)
    {
        if (degrees == 0) return r;
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = (MathF.Abs(MathF.Sin(a)), MathF.Abs(MathF.Cos(a)));
        var w = r.Width * cos + r.Height * sin;
        var h = r.Width * sin + r.Height * cos;
        var centre = r.Center;
        return new UiRect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
    }

    private static void DrawCutout(in UiDrawCommand c, ICanvasDrawing canvas)
    {
        var r = c.Rect;
        var h = c.Hole;
        if (canvas is ICanvasCutoutDrawing cut)
        {
            cut.FillRectWithHole(r.X, r.Y, r.Width, r.Height, h.X, h.Y, h.Width, h.Height, c.HoleRotation, c.Sprite, c.Color);
            return;
        }
        // The fallback cuts out the turned bounds and ignores the sprite's shape. For a shade
        // 0,0,100,100 and a hole 40,30,20,10 the strips are 30 high below, 60 high above from y
        // 40, and 40 wide on each side at the hole's height. They do not overlap, so a translucent
        // colour is not laid on twice.
        var hole = r.Intersect(TurnedBounds(h, c.HoleRotation));
        canvas.FillRect(r.X, r.Y, r.Width, hole.Y - r.Y, c.Color);
        canvas.FillRect(r.X, hole.YMax, r.Width, r.YMax - hole.YMax, c.Color);
        canvas.FillRect(r.X, hole.Y, hole.X - r.X, hole.Height, c.Color);
        canvas.FillRect(hole.XMax, hole.Y, r.XMax - hole.XMax, hole.Height, c.Color);
    }
}
