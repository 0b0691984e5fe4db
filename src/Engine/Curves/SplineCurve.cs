using System.Numerics;

namespace Engine.Curves;

using Engine.Maths;

/// <summary>
/// One curve of a <see cref="Spline"/>: knots in the spline's local space, open or closed, with an arc-length table
/// so that it can be walked by distance. After changing <see cref="Knots"/> in place, call <see cref="MarkDirty"/>.
/// </summary>
public sealed class SplineCurve
{
    /// <summary>Table steps per knot-to-knot piece; plenty for shelf and road curves to be measured within 0.1%.</summary>
    public const int StepsPerSegment = 64;

    /// <summary>The knots, in order.</summary>
    public List<SplineKnot> Knots = new();

    /// <summary>True when the last knot joins back to the first.</summary>
    public bool Closed;

    /// <summary>How the curve passes between knots.</summary>
    public SplineMode Mode = SplineMode.CatmullRom;

    int _builtKnotCount = -1;
    bool _builtClosed;
    SplineMode _builtMode;
    bool _dirty = true;
    Vector3[] _controls = [];
    float[] _lengths = [0f];
    Vector3[] _points = [];

    /// <summary>An empty open Catmull-Rom curve (content fills it in).</summary>
    public SplineCurve()
    {
    }

    /// <summary>A curve over the given knots.</summary>
    public SplineCurve(IEnumerable<SplineKnot> knots, bool closed = false, SplineMode mode = SplineMode.CatmullRom)
    {
        Knots.AddRange(knots);
        Closed = closed;
        Mode = mode;
    }

    /// <summary>A curve through the given points.</summary>
    public static SplineCurve Through(SplineMode mode, bool closed, params Vector3[] points)
    {
        var curve = new SplineCurve { Closed = closed, Mode = mode };
        foreach (var p in points) curve.Knots.Add(new SplineKnot(p));
        return curve;
    }

    /// <summary>The number of knot-to-knot pieces.</summary>
    public int SegmentCount => Knots.Count < 2 ? 0 : Closed ? Knots.Count : Knots.Count - 1;

    /// <summary>The curve's length in local space.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _lengths[^1];
        }
    }

    /// <summary>Forget the measured shape after the knots were changed in place.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>The local length of piece <paramref name="segment"/> (0 outside the curve).</summary>
    public float GetSegmentLength(int segment)
    {
        EnsureBuilt();
        if ((uint)segment >= (uint)SegmentCount) return 0f;
        return _lengths[(segment + 1) * StepsPerSegment] - _lengths[segment * StepsPerSegment];
    }

    /// <summary>The local distance along the curve from its start to knot <paramref name="knot"/> (clamped to the curve).</summary>
    public float GetDistanceToKnot(int knot)
    {
        EnsureBuilt();
        return _lengths[Math.Clamp(knot, 0, SegmentCount) * StepsPerSegment];
    }

    /// <summary>The length after mapping the curve through <paramref name="localToWorld"/> (scale included).</summary>
    public float GetLength(in Matrix4x4 localToWorld)
    {
        EnsureBuilt();
        return MappedLength(0, _points.Length - 1, localToWorld);
    }

    /// <summary>The length of piece <paramref name="segment"/> mapped through <paramref name="localToWorld"/>.</summary>
    public float GetSegmentLength(int segment, in Matrix4x4 localToWorld)
    {
        EnsureBuilt();
        if ((uint)segment >= (uint)SegmentCount) return 0f;
        return MappedLength(segment * StepsPerSegment, (segment + 1) * StepsPerSegment, localToWorld);
    }

    /// <summary>The distance from the start to knot <paramref name="knot"/>, mapped through <paramref name="localToWorld"/>.</summary>
    public float GetDistanceToKnot(int knot, in Matrix4x4 localToWorld)
    {
        EnsureBuilt();
        return MappedLength(0, Math.Clamp(knot, 0, SegmentCount) * StepsPerSegment, localToWorld);
    }

    /// <summary>The point at a fraction of the curve's length (clamped to [0, 1]), in local space.</summary>
    public SplineSample Evaluate(float fraction)
    {
        EnsureBuilt();
        return EvaluateAtDistance(Mathx.Clamp01(fraction) * _lengths[^1]);
    }

    /// <summary>The point at a local distance from the start (clamped to the curve).</summary>
    public SplineSample EvaluateAtDistance(float distance)
    {
        EnsureBuilt();
        int segments = SegmentCount;
        if (segments == 0) return SinglePoint();
        int step = SplineMath.FindInTable(_lengths, distance, out float within);
        int segment = Math.Min(step / StepsPerSegment, segments - 1);
        float t = (step - segment * StepsPerSegment + within) / StepsPerSegment;
        return EvaluateSegment(segment, t);
    }

    /// <summary>The point of piece <paramref name="segment"/> at its own parameter t in [0, 1] (not by length).</summary>
    public SplineSample EvaluateSegment(int segment, float t)
    {
        EnsureBuilt();
        int segments = SegmentCount;
        if (segments == 0) return SinglePoint();
        segment = Math.Clamp(segment, 0, segments - 1);
        t = Mathx.Clamp01(t);
        int c = segment * 4;
        Vector3 p0 = _controls[c], c0 = _controls[c + 1], c1 = _controls[c + 2], p1 = _controls[c + 3];
        Vector3 position = SplineMath.Bezier(p0, c0, c1, p1, t);
        Vector3 tangent = SplineMath.BezierTangent(p0, c0, c1, p1, t);
        Vector3 upHint = Vector3.Lerp(KnotUp(segment), KnotUp((segment + 1) % Knots.Count), t);
        return new SplineSample(position, tangent, SplineMath.FrameUp(tangent, upHint), segment, t);
    }

    SplineSample SinglePoint()
    {
        Vector3 position = Knots.Count > 0 ? Knots[0].Position : Vector3.Zero;
        Vector3 up = Knots.Count > 0 ? SplineMath.FrameUp(Vector3.UnitZ, Knots[0].Up) : Vector3.UnitY;
        return new SplineSample(position, Vector3.UnitZ, up, 0, 0f);
    }

    Vector3 KnotUp(int knot)
    {
        Vector3 up = Knots[knot].Up;
        return up.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(up);
    }

    float MappedLength(int from, int to, in Matrix4x4 m)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += Vector3.TransformNormal(_points[i + 1] - _points[i], m).Length();
        return (float)sum;
    }

    void EnsureBuilt()
    {
        if (!_dirty && _builtKnotCount == Knots.Count && _builtClosed == Closed && _builtMode == Mode) return;
        _dirty = false;
        _builtKnotCount = Knots.Count;
        _builtClosed = Closed;
        _builtMode = Mode;

        int segments = SegmentCount;
        _controls = new Vector3[segments * 4];
        for (int s = 0; s < segments; s++) BuildControls(s);

        int steps = segments * StepsPerSegment;
        _points = new Vector3[steps + 1];
        _lengths = new float[steps + 1];
        if (segments == 0)
        {
            _points = [Knots.Count > 0 ? Knots[0].Position : Vector3.Zero];
            return;
        }
        double running = 0;
        for (int i = 0; i <= steps; i++)
        {
            int s = Math.Min(i / StepsPerSegment, segments - 1);
            float t = (i - s * StepsPerSegment) / (float)StepsPerSegment;
            int c = s * 4;
            _points[i] = SplineMath.Bezier(_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3], t);
            if (i > 0) running += Vector3.Distance(_points[i - 1], _points[i]);
            _lengths[i] = (float)running;
        }
    }

    void BuildControls(int s)
    {
        int n = Knots.Count;
        Vector3 p1 = Knots[s].Position;
        Vector3 p2 = Knots[(s + 1) % n].Position;
        Vector3 c0, c1;
        switch (Mode)
        {
            case SplineMode.Bezier:
                c0 = p1 + Knots[s].TangentOut;
                c1 = p2 + Knots[(s + 1) % n].TangentIn;
                break;
            case SplineMode.Linear:
                c0 = p1 + (p2 - p1) / 3f;
                c1 = p2 - (p2 - p1) / 3f;
                break;
            default:
                // Open ends mirror their neighbour, so the curve leaves the end knot heading at the next one.
                Vector3 p0 = Closed || s > 0 ? Knots[(s - 1 + n) % n].Position : 2f * p1 - p2;
                Vector3 p3 = Closed || s + 2 < n ? Knots[(s + 2) % n].Position : 2f * p2 - p1;
                SplineMath.CatmullRomHandles(p0, p1, p2, p3, out c0, out c1);
                break;
        }
        int c = s * 4;
        _controls[c] = p1;
        _controls[c + 1] = c0;
        _controls[c + 2] = c1;
        _controls[c + 3] = p2;
    }
}
