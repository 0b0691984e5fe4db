/*
 * Checks that spline curves survive the trip through JSON and that bad knots do not stop the
 * reading. A knot may be a bare position array or an object with named fields, and both forms can
 * stand in one list. Warnings are caught with a log capture opened before the reading starts.
 */
using System.Numerics;

namespace Engine.Tests.Curves;

using Engine.Curves;
using Engine.Diagnostics;
using Engine.Persistence;

public class SplineContentTests
{
    [Fact]
    public void Curves_read_from_content_with_bare_or_full_knots()
    {
        // The field names are in mixed case on purpose: position and Up must both be matched.
        var curve = Json.Deserialize<SplineCurve>("""
            { "Mode": "Bezier", "Closed": true,
              "Knots": [ [0, 0, 0], { "position": [4, 0, 0], "tangentIn": [0, 2, 0], "Up": [1, 0, 0] } ] }
            """)!;
        Assert.Equal(SplineMode.Bezier, curve.Mode);
        Assert.True(curve.Closed);
        Assert.Equal(new SplineKnot(Vector3.Zero), curve.Knots[0]);
        Assert.Equal(new Vector3(4f, 0f, 0f), curve.Knots[1].Position);
        Assert.Equal(new Vector3(0f, 2f, 0f), curve.Knots[1].TangentIn);
        Assert.Equal(Vector3.UnitX, curve.Knots[1].Up);

        var again = Json.Deserialize<SplineCurve>(Json.Serialize(curve))!;
        Assert.Equal(curve.Knots, again.Knots);
        Assert.Equal(curve.Length, again.Length, 5);
    }

    [Fact]
    public void A_malformed_knot_is_logged_and_read_as_the_origin()
    {
        using var capture = Log.Capture();
        var curve = Json.Deserialize<SplineCurve>("""{ "Knots": [ [1, 2], "here", [3, 0, 0] ] }""")!;
        // Unlike a bad curve key, a bad knot keeps its place as the origin, so the knots after it
        // keep their indices.
        Assert.Equal([Vector3.Zero, Vector3.Zero, new Vector3(3f, 0f, 0f)], curve.Knots.Select(k => k.Position));
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Knots[")));
    }
}
