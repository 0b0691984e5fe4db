using System.Numerics;

namespace Engine.Curves;

using Engine.Diagnostics;
using Engine.Maths;
using Engine.Scene;

/// <summary>
/// A container of curves (<see cref="SplineCurve"/>) in this object's local space: roads, shelf rows, queues.
/// Curves are walked by fraction of their length; the world forms map through the object's transform.
/// </summary>
public class Spline : Component
{
    /// <summary>The curves, in order.</summary>
    public List<SplineCurve> Curves = new();

    /// <summary>The number of curves.</summary>
    public int Count => Curves.Count;

    /// <summary>Curve <paramref name="curve"/>, or none (with a warning) when there is no such curve.</summary>
    public SplineCurve? GetCurve(int curve)
    {
        if ((uint)curve < (uint)Curves.Count && Curves[curve] is { } found) return found;
        Log.Warning($"Spline has no curve {curve} (it has {Curves.Count})", this);
        return null;
    }

    /// <summary>The local length of a curve (0 for a missing curve).</summary>
    public float GetLength(int curve) => GetCurve(curve)?.Length ?? 0f;

    /// <summary>The world length of a curve: its shape mapped through this object's transform, scale included.</summary>
    public float GetWorldLength(int curve) => GetCurve(curve)?.GetLength(Transform.LocalToWorld) ?? 0f;

    /// <summary>The local length from knot <paramref name="segment"/> to the next one.</summary>
    public float GetSegmentLength(int curve, int segment) => GetCurve(curve)?.GetSegmentLength(segment) ?? 0f;

    /// <summary>The world length from knot <paramref name="segment"/> to the next one.</summary>
    public float GetWorldSegmentLength(int curve, int segment) => GetCurve(curve)?.GetSegmentLength(segment, Transform.LocalToWorld) ?? 0f;

    /// <summary>The local distance along a curve from its start to a knot.</summary>
    public float GetDistanceToKnot(int curve, int knot) => GetCurve(curve)?.GetDistanceToKnot(knot) ?? 0f;

    /// <summary>The world distance along a curve from its start to a knot.</summary>
    public float GetWorldDistanceToKnot(int curve, int knot) => GetCurve(curve)?.GetDistanceToKnot(knot, Transform.LocalToWorld) ?? 0f;

    /// <summary>The local-space point at a fraction of the curve's length (clamped to [0, 1]).</summary>
    public SplineSample Evaluate(int curve, float fraction)
        => GetCurve(curve)?.Evaluate(fraction) ?? new SplineSample(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 0, 0f);

    /// <summary>
    /// The world-space point at a fraction of the curve's length: position through the transform, tangent and up as
    /// directions through it (renormalised, so non-uniform scale bends them correctly).
    /// </summary>
    public SplineSample EvaluateWorld(int curve, float fraction) => ToWorld(Evaluate(curve, fraction));

    /// <summary>A local-space sample mapped into world space through this object's transform.</summary>
    public SplineSample ToWorld(SplineSample local)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 position = Vector3.Transform(local.Position, m);
        Vector3 tangent = Vec3.Normalized(Vector3.TransformNormal(local.Tangent, m));
        if (tangent == Vector3.Zero) tangent = Vector3.UnitZ;
        Vector3 up = SplineMath.FrameUp(tangent, Vector3.TransformNormal(local.Up, m));
        return new SplineSample(position, tangent, up, local.Segment, local.T);
    }
}
