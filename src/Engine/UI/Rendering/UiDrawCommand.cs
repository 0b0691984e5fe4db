using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;

/// <summary>
/// One drawing step of the UI. Positions are in the list's space: screen pixels (origin bottom-left) for a
/// screen-overlay list, canvas units for a world-space list (mapped by <see cref="UiDrawList.CanvasToWorld"/>).
/// Only the fields of its <see cref="Kind"/> are meaningful.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>The covered rectangle (for glyphs: the bounds of the quad).</summary>
    public UiRect Rect;

    public Color Color;

    /// <summary>Sprite of sprite, sliced, filled and cut-out commands, and of inline sprites in text.</summary>
    public Sprite? Sprite;

    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float Radius;

    /// <summary>Sliced sprites: how big a border pixel of the sprite is in this list's space.</summary>
    public float BorderScale;

    public FillMethod FillMethod;

    /// <summary>Horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    public float FillAmount;
    public bool FillClockwise;

    /// <summary>Glyphs: the character; 0 for an inline sprite (draw <see cref="Sprite"/> over the quad).</summary>
    public int Codepoint;

    /// <summary>Glyphs: the font size in this list's space.</summary>
    public float FontSize;

    public bool Bold;

    /// <summary>Glyphs: the baseline origin (where the pen stands).</summary>
    public Vector2 Origin;

    /// <summary>Glyphs: counter-clockwise turn in degrees.</summary>
    public float Rotation;

    /// <summary>Glyphs: the four corners lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2 Q0, Q1, Q2, Q3;

    /// <summary>Cut-outs: the hole's rectangle before its turn.</summary>
    public UiRect Hole;

    /// <summary>Cut-outs: the hole's counter-clockwise turn in degrees about its centre.</summary>
    public float HoleRotation;

    /// <summary>Sprite and rectangle commands: the graphic's material, for the backend's shader (its colour is already in <see cref="Color"/>).</summary>
    public Material? Material;

    /// <summary>The graphic that made the command (tests and tools read it).</summary>
    public Graphic? Source;
}
