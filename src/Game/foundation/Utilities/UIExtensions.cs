using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>UI geometry: rectangle bounds seen from another transform, and centring an element in a scroll view.</summary>
public static class UIExtensions
{
    public enum ScrollAxis
    {
        Horizontal,
        Vertical,
    }

    // One scratch array for the corners, shared by every call.
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>The axis-aligned box, in <paramref name="target"/>'s local space, around <paramref name="source"/>'s corners.</summary>
    public static Bounds TransformBoundsTo(this RectTransform? source, Engine.Scene.Transform target)
    {
        if (source is null) return default;
        source.GetWorldCorners(Corners);
        var toLocal = target.WorldToLocal;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(Corners[i], toLocal);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds { Center = (min + max) / 2f, Extents = (max - min) / 2f };
    }

    /// <summary>A distance in the view as a fraction of how far the content can scroll on <paramref name="axis"/> (0 x, 1 y, 2 z).</summary>
    public static float NormalizeScrollDistance(this ScrollView scrollView, int axis, float distance)
    {
        var view = scrollView.Viewport;
        var viewSize = new Vector3(view.Rect.Width, view.Rect.Height, 0);
        var contentSize = scrollView.Content is { } content ? content.TransformBoundsTo(view).Size : Vector3.Zero;
        var room = (contentSize - viewSize)[axis];
        // Content as large as the view cannot scroll at all.
        if (MathF.Abs(room) < 1e-5f) return 0f;
        return distance / room;
    }

    /// <summary>The normalised scroll position that brings <paramref name="target"/> to the view's centre, clamped to 0..1.</summary>
    public static float GetNormalizedScrollToCenter(this ScrollView scrollView, RectTransform target, ScrollAxis axis)
    {
        var view = scrollView.Viewport;
        var centre = view.Rect.Center;
        var box = target.TransformBoundsTo(view);
        var position = axis == ScrollAxis.Vertical
            ? scrollView.VerticalNormalizedPosition - scrollView.NormalizeScrollDistance(1, centre.Y - box.Center.Y)
            : scrollView.HorizontalNormalizedPosition - scrollView.NormalizeScrollDistance(0, centre.X - box.Center.X);
        return Math.Clamp(position, 0f, 1f);
    }

    /// <summary>Jumps the scroll view so that <paramref name="target"/> sits at the view's centre.</summary>
    public static void ScrollToCenter(this ScrollView scrollView, RectTransform target, ScrollAxis axis)
    {
        var position = scrollView.GetNormalizedScrollToCenter(target, axis);
        if (axis == ScrollAxis.Vertical) scrollView.VerticalNormalizedPosition = position;
        else scrollView.HorizontalNormalizedPosition = position;
    }
}
