using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;

/// <summary>
/// One character of a laid-out text in the label's local space: its quad (the advance box from below the baseline
/// by the descent to above it by the ascent), baseline, colour and style. Curved text rewrites the corners.
/// </summary>
public struct TextGlyph
{
    /// <summary>The character (0 for an inline sprite).</summary>
    public int Codepoint;

    /// <summary>The inline sprite, or null for a character.</summary>
    public Sprite? Sprite;

    public Color Color;
    public float Size;
    public bool Bold;

    /// <summary>False for spaces and line breaks (they take room but draw nothing).</summary>
    public bool Visible;

    /// <summary>The line the character is on, from 0 at the top.</summary>
    public int Line;

    /// <summary>Index among the characters (tags are not characters).</summary>
    public int CharIndex;

    public float Advance;

    /// <summary>The y of the baseline in local space (as laid out; not moved by corner edits).</summary>
    public float Baseline;

    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
}

/// <summary>One line of a laid-out text (y values in the label's local space).</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Ascent, float Descent, float Baseline, float Height)
{
    /// <summary>The top of the line's tallest glyph box (baseline plus ascent).</summary>
    public float Top => Baseline + Ascent;

    /// <summary>The bottom of the line's glyph boxes (baseline minus descent).</summary>
    public float Bottom => Baseline - Descent;
}
