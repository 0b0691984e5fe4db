using System.Numerics;

namespace Engine.Curves;

using Engine.Maths;
using Engine.Scene;

/// <summary>The pure maths under splines: cubic Bezier pieces, Catmull-Rom handles, frames and arc-length lookup.</summary>
public static class SplineMath
{
    /// <summary>The cubic Bezier point with ends p0, p1 and handles c0, c1 at t (not clamped).</summary>
    public static Vector3 Bezier(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
    }

    /// <summary>The cubic Bezier point with ends p0, p1 and handles c0, c1 at t (not clamped).</summary>
    public static Vector2 Bezier(Vector2 p0, Vector2 c0, Vector2 c1, Vector2 p1, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
    }

    /// <summary>The derivative of <see cref="Bezier(Vector3, Vector3, Vector3, Vector3, float)"/> with respect to t.</summary>
    public static Vector3 BezierDerivative(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t)
    {
        float u = 1f - t;
        return 3f * u * u * (c0 - p0) + 6f * u * t * (c1 - c0) + 3f * t * t * (p1 - c1);
    }

    /// <summary>
    /// The Bezier handles of the uniform Catmull-Rom piece from <paramref name="p1"/> to <paramref name="p2"/>,
    /// given the knots before (<paramref name="p0"/>) and after (<paramref name="p3"/>).
    /// </summary>
    public static void CatmullRomHandles(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 c0, out Vector3 c1)
    {
        c0 = p1 + (p2 - p0) / 6f;
        c1 = p2 - (p3 - p1) / 6f;
    }

    /// <summary>
    /// The unit direction of a piece at t. Where the derivative vanishes (a handle on its knot) it looks a little
    /// further along, then along the chord; +Z for a piece of zero length.
    /// </summary>
    public static Vector3 BezierTangent(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t)
    {
        Vector3 d = BezierDerivative(p0, c0, c1, p1, t);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        float nudged = t < 0.5f ? t + 1e-3f : t - 1e-3f;
        d = BezierDerivative(p0, c0, c1, p1, nudged);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        d = p1 - p0;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// The up direction nearest <paramref name="upHint"/> that is perpendicular to the unit <paramref name="tangent"/>;
    /// a zero hint means +Y. When the hint runs along the tangent, the up of the smallest turn from +Z onto the tangent.
    /// </summary>
    public static Vector3 FrameUp(Vector3 tangent, Vector3 upHint)
    {
        if (upHint.LengthSquared() < 1e-12f) upHint = Vector3.UnitY;
        Vector3 up = upHint - Vector3.Dot(upHint, tangent) * tangent;
        float lengthSquared = up.LengthSquared();
        if (lengthSquared > 1e-8f * upHint.LengthSquared()) return up / MathF.Sqrt(lengthSquared);
        return Vector3.Transform(Vector3.UnitY, Quat.FromToRotation(Vector3.UnitZ, tangent));
    }

    /// <summary>
    /// Where a distance falls in a running-length table (<paramref name="cumulative"/>[0] = 0, rising): the index i of the
    /// step that holds it and the fraction within that step. Distances outside the table land on its ends.
    /// </summary>
    public static int FindInTable(ReadOnlySpan<float> cumulative, float distance, out float fraction)
    {
        int last = cumulative.Length - 1;
        if (last <= 0 || !(distance > 0f))
        {
            fraction = 0f;
            return 0;
        }
        if (distance >= cumulative[last])
        {
            fraction = 1f;
            return last - 1;
        }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float step = cumulative[lo + 1] - cumulative[lo];
        fraction = step > 0f ? (distance - cumulative[lo]) / step : 0f;
        return lo;
    }
}
