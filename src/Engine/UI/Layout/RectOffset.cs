/*
 * Stores four edge insets; layout groups subtract the per-axis sums from the available room and
 * start content at Left or Top.
 */
namespace Engine.UI;

/// <summary>Padding inside a rectangle.</summary>
public sealed class RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset() { }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
