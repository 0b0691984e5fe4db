/*
 * Tests a point against a closed polygon by counting edge crossings, and finds the nearest edge
 * point by trying each segment, the last point joining the first.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A polygonal <see cref="UiArea"/> through <see cref="Points"/> (local, in order, closed); fewer than three points hold only their edges.</summary>
public class UiPolygonArea : UiArea
{
    public List<Vector2> Points = new();

    protected override bool ContainsLocal(Vector2 local)
    {
        var n = Points.Count;
        // The count is checked first because ClosestLocal returns the query itself for an empty
        // list, which would pass as distance zero. A hit lies within 1e-5 units.
        if (n < 3) return n > 0 && Vector2.DistanceSquared(ClosestLocal(local), local) < 1e-10f;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = Points[i], b = Points[j];
            // The strict test on both ends counts a shared corner once and skips level edges, so
            // the divisor is never zero.
            if ((a.Y > local.Y) != (b.Y > local.Y) && local.X < (b.X - a.X) * (local.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    protected override Vector2 ClosestLocal(Vector2 local)
    {
        var n = Points.Count;
        if (n == 0) return local;
        if (n == 1) return Points[0];
        var best = Points[0];
        var bestDistance = float.MaxValue;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var c = ClosestOnSegment(Points[j], Points[i], local);
            var d = Vector2.DistanceSquared(c, local);
            if (d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        // Guards the division below when both ends nearly coincide.
        if (length < 1e-12f) return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f);
        return a + ab * t;
    }
}
