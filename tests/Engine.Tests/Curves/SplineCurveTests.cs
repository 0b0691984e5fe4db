/*
 * Checks the geometry of spline curves: arc-length sampling, segment and knot distances, closing,
 * Bezier handles, orientation frames and lengths under a matrix. Expected values come from
 * hand-computed shapes or, for uneven curves, from a much finer numeric integration done here.
 * Curves cache their measurements, so tests that replace knots in place call MarkDirty before
 * measuring again.
 */
using System.Numerics;

namespace Engine.Tests.Curves;

using Engine.Curves;
using Engine.Scene;

public class SplineCurveTests
{
    // A tight zig-zag with unevenly spaced knots: the parameter speed varies strongly along it.
    static SplineCurve Zigzag(SplineMode mode = SplineMode.CatmullRom) => SplineCurve.Through(mode, false,
        new Vector3(0f, 0f, 0f), new Vector3(0.3f, 0f, 2f), new Vector3(4f, 1f, 2.2f), new Vector3(4.2f, 0f, -1f), new Vector3(0f, 0f, 5f));

    // Road knots of a delivery road with a bay: up the road, a sharp turn into the bay and back out.
    static SplineCurve Road() => SplineCurve.Through(SplineMode.Linear, false,
        new Vector3(27f, 0f, -44f), new Vector3(27f, 0f, -16f), new Vector3(27f, 0f, -10f), new Vector3(22f, 0f, -10f),
        new Vector3(27f, 0f, -4f), new Vector3(27f, 0f, 20f));

    [Theory]
    [InlineData(SplineMode.CatmullRom)]
    [InlineData(SplineMode.Bezier)]
    public void Points_at_equal_length_fractions_are_equally_spaced_along_the_curve(SplineMode mode)
    {
        // Evaluate takes a fraction of the length, while EvaluateSegment takes the raw parameter
        // of one piece. On this uneven shape the two differ clearly, so a curve that mixed them up
        // would fail.
        var curve = Zigzag(mode);
        if (mode == SplineMode.Bezier)
        {
            // Lopsided handles: long out of one knot, none into the next.
            for (int i = 0; i < curve.Knots.Count; i++)
                curve.Knots[i] = new SplineKnot(curve.Knots[i].Position, Vector3.Zero, new Vector3(3f, 0f, i % 2 == 0 ? 3f : -3f));
            // The knots were replaced in place and their number is unchanged, so the curve has to
            // be told to measure again.
            curve.MarkDirty();
        }

        // The true distance along the curve, integrated far finer than the curve's own table.
        const int fine = 4000;
        // Running sums: entry s is the distance at which segment s starts, and the last entry is
        // the whole length.
        var trueStart = new float[curve.SegmentCount + 1];
        for (int s = 0; s < curve.SegmentCount; s++) trueStart[s + 1] = trueStart[s] + ArcLength(curve, s, 1f, fine);
        float total = trueStart[^1];
        Assert.Equal(total, curve.Length, total * 0.001f);

        const int n = 40;
        for (int i = 0; i <= n; i++)
        {
            var sample = curve.Evaluate(i / (float)n);
            // Turns the sample back into a distance: the start of its segment plus the part of
            // that segment up to its local T.
            float along = trueStart[sample.Segment] + ArcLength(curve, sample.Segment, sample.T, fine);
            // Within 1% of the spacing between neighbours.
            Assert.True(MathF.Abs(along - total * i / n) < 0.01f * total / n, $"sample {i} lies at {along}, wanted {total * i / n}");
            // The reported segment and T must lead back to the same point, so callers can store
            // them and evaluate later.
            Assert.True(Vector3.Distance(sample.Position, curve.EvaluateSegment(sample.Segment, sample.T).Position) < 1e-5f);
        }
    }

    /// <summary>
    /// Adds up straight chords between evenly spaced parameters from 0 to upTo. Chords cut corners,
    /// so the sum never exceeds the true length by more than rounding, and it closes in on it as
    /// steps grows. An upTo of 0 gives 0.
    /// </summary>
    static float ArcLength(SplineCurve curve, int segment, float upTo, int steps)
    {
        float sum = 0f;
        var previous = curve.EvaluateSegment(segment, 0f).Position;
        for (int k = 1; k <= steps; k++)
        {
            var p = curve.EvaluateSegment(segment, upTo * k / steps).Position;
            sum += Vector3.Distance(previous, p);
            previous = p;
        }
        return sum;
    }

    [Fact]
    public void Linear_road_measures_knot_to_knot_and_reports_segment_and_local_t()
    {
        var road = Road();
        // Knot-to-knot distances. The way out of the bay goes 5 along X and 6 along Z, hence √(25
        // + 36).
        float[] expected = [28f, 6f, 5f, MathF.Sqrt(61f), 24f];
        for (int s = 0; s < expected.Length; s++) Assert.Equal(expected[s], road.GetSegmentLength(s), 3);
        Assert.Equal(28f + 6f, road.GetDistanceToKnot(2), 3);
        Assert.Equal(0f, road.GetDistanceToKnot(0));
        // A knot index past the end is held to the last knot and gives the whole length.
        Assert.Equal(expected.Sum(), road.GetDistanceToKnot(99), 3);

        // 36.5 along: half way along the bay segment (from 34 to 39), heading -X.
        var sample = road.EvaluateAtDistance(36.5f);
        Assert.Equal(2, sample.Segment);
        Assert.Equal(0.5f, sample.T, 3);
        Assert.True(Vector3.Distance(new Vector3(24.5f, 0f, -10f), sample.Position) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, sample.Tangent) < 1e-4f);
        // Knots made from positions alone have +Y as their up direction.
        Assert.True(Vector3.Distance(Vector3.UnitY, sample.Up) < 1e-4f);
    }

    /// <summary>
    /// Six knots make five segments, so the far end is segment 4 at T 1, not a segment 5 at T 0.
    /// NaN counts as the start.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0, 0f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(1f, 4, 1f)]
    [InlineData(2f, 4, 1f)]
    [InlineData(float.NaN, 0, 0f)]
    public void Fractions_outside_the_curve_land_on_its_ends(float fraction, int segment, float t)
    {
        var sample = Road().Evaluate(fraction);
        Assert.Equal(segment, sample.Segment);
        Assert.Equal(t, sample.T, 4);
    }

    [Fact]
    public void Closed_curve_joins_back_smoothly()
    {
        var square = SplineCurve.Through(SplineMode.CatmullRom, true,
            new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(0f, 0f, 4f));
        // Closing adds the piece from the last knot back to the first; left open, four knots would
        // give three segments.
        Assert.Equal(4, square.SegmentCount);
        var start = square.Evaluate(0f);
        var end = square.Evaluate(1f);
        Assert.True(Vector3.Distance(start.Position, end.Position) < 1e-4f);
        // The tangents agree only if the neighbours used at the seam wrap around the knot list.
        Assert.True(Vector3.Distance(start.Tangent, end.Tangent) < 1e-3f);
        // Symmetric square: every side is equally long.
        for (int s = 1; s < 4; s++) Assert.Equal(square.GetSegmentLength(0), square.GetSegmentLength(s), 3);
    }

    [Fact]
    public void Bezier_pieces_follow_their_authored_handles()
    {
        // Handles are offsets from their own knot, so the control points are (0,0,0), (0,2,0),
        // (4,2,0) and (4,0,0). The middle is (P0 + 3·P1 + 3·P2 + P3) / 8 = (2, 1.5, 0).
        var curve = new SplineCurve(
        [
            new SplineKnot(Vector3.Zero, Vector3.Zero, new Vector3(0f, 2f, 0f)),
            new SplineKnot(new Vector3(4f, 0f, 0f), new Vector3(0f, 2f, 0f), Vector3.Zero),
        ], mode: SplineMode.Bezier);
        var mid = curve.EvaluateSegment(0, 0.5f);
        Assert.True(Vector3.Distance(new Vector3(2f, 1.5f, 0f), mid.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, mid.Tangent) < 1e-4f);
        // At T 0 the curve leaves along its outgoing handle, not towards the next knot.
        Assert.True(Vector3.Distance(Vector3.UnitY, curve.EvaluateSegment(0, 0f).Tangent) < 1e-4f);
    }

    [Fact]
    public void Frames_stay_orthonormal_even_on_a_vertical_curve()
    {
        // Here the tangent is parallel to the default up direction, which leaves no sideways part
        // to build a frame from, so another up has to be chosen. The checks ask only that it is a
        // unit vector at right angles to the tangent, not which one it is.
        var pile = SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0f, 1f, 0f));
        var sample = pile.Evaluate(0.5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, sample.Tangent) < 1e-5f);
        Assert.Equal(0f, Vector3.Dot(sample.Tangent, sample.Up), 5);
        Assert.Equal(1f, sample.Up.Length(), 5);
        // The rotation takes local +Z to the tangent.
        Assert.True(Vector3.Distance(sample.Tangent, Vector3.Transform(Vector3.UnitZ, sample.Rotation)) < 1e-4f);

        var leaning = pile;
        // An authored up that is already at right angles to the tangent must come through
        // unchanged. Both knots get it, so the value between them is the same too.
        leaning.Knots[0] = leaning.Knots[0] with { Up = new Vector3(1f, 0f, 0f) };
        leaning.Knots[1] = leaning.Knots[1] with { Up = new Vector3(1f, 0f, 0f) };
        leaning.MarkDirty();
        Assert.True(Vector3.Distance(Vector3.UnitX, leaning.Evaluate(0.5f).Up) < 1e-5f);
    }

    [Fact]
    public void Curves_with_fewer_than_two_knots_evaluate_safely()
    {
        var empty = new SplineCurve();
        Assert.Equal(0f, empty.Length);
        Assert.Equal(Vector3.Zero, empty.Evaluate(0.5f).Position);
        // Closing a single knot must not create a segment from the knot to itself. The position is
        // then the knot's own, and the tangent falls back to +Z.
        var single = SplineCurve.Through(SplineMode.CatmullRom, true, new Vector3(1f, 2f, 3f));
        Assert.Equal(0, single.SegmentCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), single.Evaluate(0.7f).Position);
        Assert.Equal(Vector3.UnitZ, single.Evaluate(0.7f).Tangent);
    }

    [Fact]
    public void Adding_knots_is_picked_up_without_marking_dirty()
    {
        var curve = SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0f, 0f, 2f));
        // Reading the length first matters: it makes the curve measure itself before the knot is
        // added, so a stale result would show below.
        Assert.Equal(2f, curve.Length, 4);
        curve.Knots.Add(new SplineKnot(new Vector3(0f, 0f, 5f)));
        Assert.Equal(5f, curve.Length, 4);
    }

    [Fact]
    public void Mapped_lengths_include_the_scale()
    {
        var road = Road();
        // Row-vector order: the scale applies first, in the curve's own axes, then the turn and
        // the shift, which leave lengths alone.
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 0f, 5f);
        // Only the bay segment runs along X, so only it doubles.
        Assert.Equal(10f, road.GetSegmentLength(2, m), 3);
        Assert.Equal(28f, road.GetSegmentLength(0, m), 3);
        Assert.Equal(34f, road.GetDistanceToKnot(2, m), 3);
        // The way out of the bay is stretched in X only, from 5 to 10, and keeps its 6 along Z:
        // √(100 + 36).
        Assert.Equal(28f + 6f + 10f + MathF.Sqrt(100f + 36f) + 24f, road.GetLength(m), 2);
    }
}
