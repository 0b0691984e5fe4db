using Engine;
using Engine.RaylibBackend;

namespace Desktop.Tests;

internal static class PixelAssert
{
    /// <summary>How far a pixel is from a colour, as the largest channel difference (0..1).</summary>
    public static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    /// <summary>The hue family of a pixel: true when it is clearly reddish (red well above green and blue).</summary>
    public static bool IsRed(Color c) => c.R > 0.35f && c.R > c.G * 1.6f && c.R > c.B * 1.6f;

    /// <summary>Blue-green: green and blue both well above red.</summary>
    public static bool IsTeal(Color c) => c.G > 0.3f && c.G > c.R * 1.4f && c.B > c.R * 1.2f;

    public static bool IsBlue(Color c) => c.B > 0.3f && c.B > c.R * 1.4f && c.B > c.G * 1.1f;

    /// <summary>Counts pixels in a rectangle (origin bottom-left) that pass the test.</summary>
    public static int Count(ScreenImage image, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
                if (test(image.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Mean x of the pixels that pass the test, or NaN when none do.</summary>
    public static float MeanX(ScreenImage image, Func<Color, bool> test)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (test(image.GetPixel(x, y))) { sum += x; n++; }
        return n == 0 ? float.NaN : (float)(sum / n);
    }
}
