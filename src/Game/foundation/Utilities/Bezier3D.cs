using System.Numerics;

namespace Vantrel.Utils;

/// <summary>A cubic curve in three dimensions, shared by reference so that its end can follow a moving target.</summary>
[Serializable]
public class Bezier3D
{
    public Vector3 p0;
    public Vector3 c0;
    public Vector3 c1;
    public Vector3 p1;

    public Bezier3D()
    {
    }

    /// <summary>With <paramref name="relative"/>, c0 is an offset from p0 and c1 from p1.</summary>
    public Bezier3D(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, bool relative) => Set(p0, c0, c1, p1, relative);

    /// <summary>Reshapes this curve in place; with <paramref name="relative"/>, c0 is an offset from p0 and c1 from p1.</summary>
    public void Set(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, bool relative)
    {
        this.p0 = p0;
        this.p1 = p1;
        this.c0 = relative ? p0 + c0 : c0;
        this.c1 = relative ? p1 + c1 : c1;
    }

    public Vector3 GetPoint(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
    }

    /// <summary>The cubic through end points p0, p3 with controls p1, p2, not clamped (extrapolates outside 0..1).</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        p0 + ((((p0 + p2) * 3f - 6f * p1) + ((p1 - p2) * 3f - p0 + p3) * t) * t + (p1 - p0) * 3f) * t;

    /// <summary>Moves the end and its control point by the same offset, keeping the last stretch's shape.</summary>
    public void UpdateTarget(Vector3 p1)
    {
        c1 += p1 - this.p1;
        this.p1 = p1;
    }

    public void UpdateTarget(Vector3 c1, Vector3 p1, bool relative)
    {
        this.p1 = p1;
        this.c1 = relative ? p1 + c1 : c1;
    }

    public void DrawDebug(float time, float thickness)
    {
    }
}
