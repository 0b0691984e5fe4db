using System.Numerics;

namespace Engine.UI;

using Engine.Rendering;
using Engine.Scene;

/// <summary>A rectangular <see cref="UiArea"/>: a box of <see cref="Size"/> around <see cref="Offset"/>; a zero size takes the object's rectangle.</summary>
public class UiBoxArea : UiArea
{
    public Vector2 Offset;
    public Vector2 Size;

    private (Vector2 Min, Vector2 Max) Bounds()
    {
        if (Size.X > 0f && Size.Y > 0f) return (Offset - Size * 0.5f, Offset + Size * 0.5f);
        if (Transform is RectTransform rect)
        {
            var r = rect.Rect;
            return (r.Min + Offset, r.Max + Offset);
        }
        return (Offset, Offset);
    }

    protected override bool ContainsLocal(Vector2 local)
    {
        var (min, max) = Bounds();
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    protected override Vector2 ClosestLocal(Vector2 local)
    {
        var (min, max) = Bounds();
        return Vector2.Clamp(local, min, max);
    }
}
