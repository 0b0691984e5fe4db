using System.Numerics;

namespace Engine.Rendering;

using Engine.Core;
using Engine.UI;

/// <summary>
/// Drawing calls for the UI toolkit, valid while a render layer is being drawn. Points are canvas
/// pixels with the origin at the bottom left, y up; on the screen these are window pixels, in the world
/// they go through the matrix set by <see cref="SetWorldMatrix"/>.
/// </summary>
public interface ICanvasDrawing
{
    /// <summary>True while drawing in the 3D pass (depth-tested), false for the screen overlay.</summary>
    bool InWorld { get; }

    /// <summary>In the 3D pass: maps canvas pixels (x right, y up, facing -Z) to world space.</summary>
    void SetWorldMatrix(Matrix4x4 canvasToWorld);

    void FillRect(float x, float y, float width, float height, Color color);

    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);

    /// <summary>The whole sprite stretched over the rectangle.</summary>
    void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color color);

    /// <summary>The sprite 9-sliced by its border (corners keep their size times <paramref name="borderScale"/>).</summary>
    void DrawSlicedSprite(Sprite sprite, float x, float y, float width, float height, Color color, float borderScale = 1f);

    /// <summary>
    /// The part of the sprite revealed by <paramref name="amount"/> (0..1). Origin: for horizontal 0 left / 1 right,
    /// vertical 0 bottom / 1 top, radial 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    void DrawFilledSprite(Sprite sprite, float x, float y, float width, float height, Color color,
        FillMethod method, int origin, float amount, bool clockwise = true);

    /// <summary>
    /// On the screen, right after <paramref name="canvas"/>'s own drawing: the screen particles that belong to it, so
    /// they keep the canvas's place among the others. Backends without particles draw nothing here.
    /// </summary>
    void DrawScreenParticles(Canvas canvas) { }

    /// <summary>One line of text, its baseline starting at (x, y).</summary>
    void DrawText(string text, float x, float y, float size, Color color, bool bold = false);

    /// <summary>One glyph with its baseline origin at (x, y), turned by <paramref name="rotation"/> degrees (counter-clockwise).</summary>
    void DrawGlyph(int codepoint, float x, float y, float size, Color color, float rotation = 0f, bool bold = false);

    /// <summary>Clips later calls to the rectangle (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    void PushClip(float x, float y, float width, float height);

    void PopClip();

    /// <summary>A world-space quad (corners in order around the edge), depth-tested; 3D pass only.</summary>
    void DrawWorldQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Sprite? sprite, Color color);

    IFontMetrics Font { get; }
}
