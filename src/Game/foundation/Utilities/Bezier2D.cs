using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>A cubic curve in two dimensions: start, two control points, end.</summary>
[Serializable]
public struct Bezier2D
{
    public Vector2 p0;
    public Vector2 c0;
    public Vector2 c1;
    public Vector2 p1;

    /// <summary>With <paramref name="relative"/>, c0 is an offset from p0 and c1 from p1.</summary>
    public Bezier2D(Vector2 p0, Vector2 c0, Vector2 c1, Vector2 p1, bool relative)
    {
        this.p0 = p0;
        this.p1 = p1;
        this.c0 = relative ? p0 + c0 : c0;
        this.c1 = relative ? p1 + c1 : c1;
    }

    public readonly Vector2 GetPoint(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
    }

    /// <summary>Handles in red, the curve in yellow, in the rectangle's space; visible only where debug lines are drawn.</summary>
    public readonly void DrawDebug(RectTransform rect, float time)
    {
        var red = new Color(1, 0, 0, 1);
        var yellow = new Color(1, 0.92156863f, 0.015686275f, 1);
        DebugLines.Draw(ToWorld(rect, p0), ToWorld(rect, c0), red, time);
        DebugLines.Draw(ToWorld(rect, p1), ToWorld(rect, c1), red, time);
        var previous = ToWorld(rect, GetPoint(0));
        for (var t = 0.01f; t <= 1f; t += 0.01f)
        {
            var next = ToWorld(rect, GetPoint(t));
            DebugLines.Draw(previous, next, yellow, time);
            previous = next;
        }
    }

    private static Vector3 ToWorld(Engine.Scene.Transform rect, Vector2 p) => rect.TransformPoint(new Vector3(p, 0));
}
