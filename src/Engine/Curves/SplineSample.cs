using System.Numerics;

namespace Engine.Curves;

using Engine.Maths;

/// <summary>A point on a spline: where it is, which way the curve runs and leans, and where on the knots it lies.</summary>
/// <param name="Position">The curve point.</param>
/// <param name="Tangent">Unit direction of travel.</param>
/// <param name="Up">Unit up, perpendicular to <paramref name="Tangent"/>.</param>
/// <param name="Segment">Index of the knot-to-knot piece (from knot Segment to the next one).</param>
/// <param name="T">The parameter within that piece, 0 at its first knot and 1 at the next.</param>
public readonly record struct SplineSample(Vector3 Position, Vector3 Tangent, Vector3 Up, int Segment, float T)
{
    /// <summary>The facing along the tangent with the sample's up.</summary>
    public Quaternion Rotation => Quat.LookRotation(Tangent, Up);
}
