using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>UI geometry: rectangle bounds seen from another transform, and centring an element in a scroll view.</summary>
public static class UIExtensions
{
    // One scratch array for the corners, shared by every call.
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>The axis-aligned box, in <paramref name="target"/>'s local space, around <paramref name="source"/>'s corners.</summary>
    public static Bounds TransformBoundsTo(this RectTransform? source, Engine.Transform target)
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
}
