namespace Engine.UI;

using Engine.Rendering;

/// <summary>
/// Optional for a backend's <see cref="ICanvasDrawing"/>: draws the calls between <see cref="BeginMaterial"/> and
/// <see cref="EndMaterial"/> through a UI material's shader (the "UiGrey" shader greys by "_Strength"). Without it, or
/// for a shader it does not know, the toolkit draws plainly with the material's colour as a tint.
/// </summary>
public interface ICanvasMaterialDrawing
{
    /// <summary>Starts drawing through the material's shader; false (and nothing to end) for a shader it does not know.</summary>
    bool BeginMaterial(Material material);

    void EndMaterial();
}
