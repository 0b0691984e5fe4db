using Engine;

namespace Vantrel.Idle;

/// <summary>The walk every curve-laid shelf shares: on which curve, and how far along it, each product of the stack lies.</summary>
internal static class ShelfLayout
{
    /// <summary>Steps onto the next curve once the distance passes this one's end; a connected stack carries the overshoot over.</summary>
    public static void WrapLinear(Spline curves, bool connected, ref float d, ref int curve)
    {
        var length = curves.GetLength(curve);
        if (d <= length) return;
        d = connected ? d - length : 0f;
        curve = (curve + 1) % curves.Count;
    }

    /// <summary>The curve and distance of the product at <paramref name="index"/> of a linear stack, walked over the products below it.</summary>
    public static void LinearSpot(Spline curves, bool connected, List<Product> products, float spacing, int index, out int curve, out float d)
    {
        d = 0f;
        curve = 0;
        var walked = Math.Min(index, products.Count);
        for (var i = 0; i < walked; i++)
        {
            WrapLinear(curves, connected, ref d, ref curve);
            d += products[i].size + spacing;
        }
        WrapLinear(curves, connected, ref d, ref curve);
    }

    /// <summary>The running distance of every curve, sized to the curves and set back to zero.</summary>
    public static float[] ClearDistances(ref float[]? distances, int curves)
    {
        if (distances is null || distances.Length != curves) distances = new float[curves];
        Array.Clear(distances);
        return distances;
    }

    /// <summary>Deals the first <paramref name="count"/> products to the curves in turn from cleared distances; gives the curve next in line.</summary>
    public static int WalkRoundRobin(ref float[]? distances, List<Product> products, float spacing, int count, int curves)
    {
        var walked = ClearDistances(ref distances, curves);
        var k = 0;
        for (var i = 0; i < count; i++)
        {
            walked[k] += products[i].size + spacing;
            k = (k + 1) % curves;
        }
        return k;
    }

    /// <summary>A curve parameter kept off the very ends; an undefined one (a curve of no length) reads as the end.</summary>
    public static float ClampT(float t) => float.IsNaN(t) ? 0.9999f : Math.Clamp(t, 0.0001f, 0.9999f);
}
