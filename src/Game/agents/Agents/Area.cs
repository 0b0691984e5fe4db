using System.Numerics;
using Engine;

/// <summary>A polygon on the floor (corners in local space) from which random points are drawn.</summary>
public class Area : Component
{
    private const int Tries = 20;

    public bool useSlots;
    public Vector3[]? points =
    {
        new(-1f, 0f, -1f),
        new(1f, 0f, -1f),
        new(1f, 0f, 1f),
        new(-1f, 0f, 1f),
    };

    public int PointCount => points?.Length ?? 0;

    /// <summary>A world point inside the polygon; a corner when 20 draws in its bounds all miss.</summary>
    public Vector3 GetRandomPoint()
    {
        if (points is null || points.Length == 0) return Vector3.Zero;
        var bounds = GetBounds();
        var min = bounds.Min;
        var max = bounds.Max;
        for (var i = 0; i < Tries; i++)
        {
            var x = Rng.Range(min.X, max.X);
            var y = Rng.Range(min.Y, max.Y);
            var z = Rng.Range(min.Z, max.Z);
            var candidate = new Vector3(x, y, z);
            if (ContainsPoint(candidate)) return Transform.TransformPoint(candidate);
        }
        return Transform.TransformPoint(points[Rng.Range(0, points.Length)]);
    }

    public Bounds GetBounds()
    {
        if (points is null || points.Length == 0) return default;
        var bounds = new Bounds(points[0], Vector3.Zero);
        for (var i = 1; i < points.Length; i++) bounds.Encapsulate(points[i]);
        return bounds;
    }

    /// <summary>Whether a local point lies inside the polygon, judged on x and z (crossing count).</summary>
    public bool ContainsPoint(Vector3 point)
    {
        if (points is null || points.Length == 0) return false;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            var between = (a.Z <= point.Z && point.Z < b.Z) || (b.Z <= point.Z && point.Z < a.Z);
            if (between && point.X < (b.X - a.X) * (point.Z - a.Z) / (b.Z - a.Z) + a.X) inside = !inside;
        }
        return inside;
    }

    public Vector3 GetPointWorld(int id)
    {
        if (points is null || id < 0 || id >= points.Length) return Vector3.Zero;
        return Transform.TransformPoint(points[id]);
    }

    public void SetPointWorld(int id, Vector3 value)
    {
        if (points is null || id < 0 || id >= points.Length) return;
        points[id] = Transform.InverseTransformPoint(value);
    }
}
