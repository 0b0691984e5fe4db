using Engine;

namespace Vantrel.Utils;

public static class CanvasExtensions
{
    /// <summary>Keeps the graphic's colour and sets its alpha.</summary>
    public static void SetAlpha(Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);

    public static void SetAlpha(Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);
}
