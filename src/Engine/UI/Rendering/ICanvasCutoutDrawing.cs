namespace Engine;

/// <summary>
/// Optional for a backend's <see cref="ICanvasDrawing"/>: a rectangle of colour with an upright hole cut out, shaped
/// by a sprite's alpha (null: a plain rectangular hole). Without it the toolkit draws four rectangles around the
/// hole's bounds. A turned hole is handed over as its upright bounds without a shape.
/// </summary>
public interface ICanvasCutoutDrawing
{
    void FillRectWithHole(float x, float y, float width, float height,
        float holeX, float holeY, float holeWidth, float holeHeight, Sprite? holeShape, Color color);
}
