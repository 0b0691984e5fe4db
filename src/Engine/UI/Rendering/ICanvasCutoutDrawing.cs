namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Optional for a backend's <see cref="ICanvasDrawing"/>: a rectangle of colour with a hole cut out, the hole (its
/// unturned rectangle, turned counter-clockwise by <c>holeRotation</c> degrees about its centre) shaped by a sprite's
/// alpha (null: a plain rectangular hole). Without it the toolkit draws four rectangles around the hole's bounds.
/// </summary>
public interface ICanvasCutoutDrawing
{
    void FillRectWithHole(float x, float y, float width, float height,
        float holeX, float holeY, float holeWidth, float holeHeight, float holeRotation, Sprite? holeShape, Color color);
}
