namespace Engine.RaylibBackend;

using Engine.Core;

/// <summary>A captured frame: pixels with row 0 at the bottom, like screen points.</summary>
public sealed class ScreenImage
{
    public ScreenImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    /// <summary>The pixel at (x, y), origin bottom-left.</summary>
    public Color GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
}
