/*
 * Records what a graphic draws as commands in a canvas's draw list. Begin binds the list, the
 * graphic, its transform and its tint; the drawing methods then convert local geometry to list
 * space, tint the colour and pass the command to Add, which stamps the graphic and material on it.
 * End unbinds the list, after which drawing calls are dropped. One painter can serve many graphics
 * in turn, since Begin replaces all of this state.
 */
using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// What a <see cref="Graphic"/> draws with: rectangles in the graphic's local space, turned into commands of the
/// canvas's draw list (with the canvas groups' alpha applied).
/// </summary>
public sealed class UiPainter
{
    /// <summary>
    /// Null outside a Begin and End pair, which is how Add knows to drop a command.
    /// </summary>
    private UiDrawList? _list;
    private Matrix4x4 _localToList;
    private Color _tint = Color.White;
    private Graphic? _source;
    private Material? _material;

    /// <summary>
    /// Folds the state tint, the alpha passed in and the material's colour into one tint, so a
    /// state alpha of 0.8 under an alpha of 0.5 gives 0.4 before the material. Because the
    /// material's colour is already in each command, the replay must not apply it again.
    /// </summary>
    internal void Begin(UiDrawList list, Graphic source, Matrix4x4 localToList, float alpha)
    {
        _list = list;
        _source = source;
        _localToList = localToList;
        var t = source.StateTint;
        _tint = new Color(t.R, t.G, t.B, t.A * alpha);
        _material = source.Material;
        if (_material is not null) _tint *= _material.Color;
    }

    internal void End()
    {
        _list = null;
        _source = null;
        _material = null;
    }

    /// <summary>How long one local unit is in the list's space (along x).</summary>
    public float Scale => new Vector2(_localToList.M11, _localToList.M12).Length();

    public void FillRect(UiRect rect, Color color) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = ToList(rect), Color = Tint(color) });

    /// <summary>
    /// The radius is a length, not a position, so it is multiplied by Scale to match the converted
    /// rectangle.
    /// </summary>
    public void FillRoundedRect(UiRect rect, float radius, Color color) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.RoundedRect, Rect = ToList(rect), Radius = radius * Scale, Color = Tint(color) });

    public void DrawSprite(UiRect rect, Sprite sprite, Color color) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Sprite, Rect = ToList(rect), Sprite = sprite, Color = Tint(color) });

    public void DrawSlicedSprite(UiRect rect, Sprite sprite, Color color, float borderScale = 1f) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.SlicedSprite, Rect = ToList(rect), Sprite = sprite, Color = Tint(color),
            BorderScale = borderScale * Scale,
        });

    /// <summary>
    /// The amount is clamped here, so 1.3 is recorded as a full fill of 1.
    /// </summary>
    public void DrawFilledSprite(UiRect rect, Sprite sprite, Color color, FillMethod method, int origin, float amount, bool clockwise) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.FilledSprite, Rect = ToList(rect), Sprite = sprite, Color = Tint(color),
            FillMethod = method, FillOrigin = origin, FillAmount = Math.Clamp(amount, 0f, 1f), FillClockwise = clockwise,
        });

    /// <summary>A glyph quad (corners lower-left, upper-left, upper-right, lower-right) with its baseline origin.</summary>
    public void DrawGlyph(in TextGlyph glyph)
    {
        var q0 = ToList(glyph.BottomLeft);
        var q1 = ToList(glyph.TopLeft);
        var q2 = ToList(glyph.TopRight);
        var q3 = ToList(glyph.BottomRight);
        var height = Vector2.Distance(q0, q1);
        var localHeight = Vector2.Distance(glyph.BottomLeft, glyph.TopLeft);
        // Fraction of the way up the left side at which the baseline lies: with the bottom at y
        // 10, the top at 30 and the baseline at 15 it is 0.25. Interpolating along that side
        // before the transform keeps the origin right for turned text. A quad of almost no height
        // would divide by zero, so it uses 0.
        var k = localHeight > 1e-6f ? (glyph.Baseline - glyph.BottomLeft.Y) / localHeight : 0f;
        var baseLeft = ToList(glyph.BottomLeft + (glyph.TopLeft - glyph.BottomLeft) * k);
        var along = q3 - q0;
        var min = Vector2.Min(Vector2.Min(q0, q1), Vector2.Min(q2, q3));
        var max = Vector2.Max(Vector2.Max(q0, q1), Vector2.Max(q2, q3));
        // The font size grows with the quad: size 20 with a local height of 24 that becomes 48 in
        // the list is recorded as 40. The rotation is the direction of the bottom edge, so an edge
        // running straight up gives 90 degrees. An inline sprite records codepoint 0 and the
        // lower-left corner as its origin.
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Glyph, Rect = UiRect.MinMax(min, max), Color = Tint(glyph.Color), Sprite = glyph.Sprite,
            Codepoint = glyph.Sprite is null ? glyph.Codepoint : 0,
            FontSize = localHeight > 1e-6f ? glyph.Size * height / localHeight : glyph.Size * Scale,
            Bold = glyph.Bold, Origin = glyph.Sprite is null ? baseLeft : q0,
            Rotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI,
            Q0 = q0, Q1 = q1, Q2 = q2, Q3 = q3,
        });
    }

    /// <summary>
    /// A shade over the rectangle with a hole: centre, size and turn in this graphic's local space, shaped by a
    /// sprite's alpha.
    /// </summary>
    public void DrawCutout(UiRect rect, Vector2 holeCentre, Vector2 holeSize, float holeRotation, Sprite? holeShape, Color color)
    {
        // The hole is stored unturned around its converted centre, and its turn is kept apart: the
        // transform's own angle is added, so a hole at 30 degrees in a graphic turned by 90 is
        // recorded at 120.
        var c = ToList(holeCentre);
        var size = holeSize * Scale;
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Cutout, Rect = ToList(rect), Hole = new UiRect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y),
            HoleRotation = holeRotation + MathF.Atan2(_localToList.M12, _localToList.M11) * 180f / MathF.PI, Sprite = holeShape,
            Color = Tint(color),
        });
    }

    /// <summary>
    /// Affects later calls only; commands already added hold list-space positions. Tint and
    /// material stay as Begin set them.
    /// </summary>
    internal void SetTransform(Matrix4x4 localToList) => _localToList = localToList;

    private Color Tint(Color c) => c * _tint;

    private Vector2 ToList(Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0), _localToList);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// Bounds of all four converted corners. Two opposite corners would not do under a turn: a unit
    /// square turned 45 degrees has its min and max corners on one vertical line, which would give
    /// a width of zero.
    /// </summary>
    internal UiRect ToList(UiRect r)
    {
        var a = ToList(r.Min);
        var b = ToList(r.Max);
        var c = ToList(new Vector2(r.X, r.YMax));
        var d = ToList(new Vector2(r.XMax, r.Y));
        return UiRect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void Add(in UiDrawCommand command)
    {
        if (_list is null) return;
        var c = command;
        c.Source = _source;
        c.Material = _material;
        _list.Add(c);
    }
}
