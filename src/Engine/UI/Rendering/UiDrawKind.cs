namespace Engine.UI;

using Engine.Rendering;

/// <summary>What one command of a <see cref="UiDrawList"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle in <see cref="UiDrawCommand.Color"/>.</summary>
    Rect,

    /// <summary>A filled rectangle with rounded corners of <see cref="UiDrawCommand.Radius"/>.</summary>
    RoundedRect,

    /// <summary>The whole sprite stretched over the rectangle, tinted.</summary>
    Sprite,

    /// <summary>The sprite 9-sliced by its border; corners keep their size times <see cref="UiDrawCommand.BorderScale"/>.</summary>
    SlicedSprite,

    /// <summary>The part of the sprite revealed by the fill (method, origin, amount, clockwise).</summary>
    FilledSprite,

    /// <summary>One glyph of text: codepoint, size, baseline origin and rotation; the quad holds its four corners.</summary>
    Glyph,

    /// <summary>Clips later commands to the rectangle (intersected with the current clip) until the matching pop.</summary>
    PushClip,

    PopClip,

    /// <summary>
    /// A shade over the rectangle with a hole cut out: the hole is <see cref="UiDrawCommand.Hole"/> turned by
    /// <see cref="UiDrawCommand.HoleRotation"/>, shaped by the alpha of <see cref="UiDrawCommand.Sprite"/> when set
    /// (else a plain rectangle).
    /// </summary>
    Cutout,
}
