/*
 * Checks the component that holds spline curves on a scene object, above all how its local and
 * world results differ. Each test runs inside its own engine host, and MakeSpline places the same
 * L-shaped curve under a chosen transform. Local queries ignore that transform, while world
 * queries apply it to positions, directions and lengths.
 */
using System.Numerics;

namespace Engine.Tests.Curves;

using Engine.Curves;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Maths;
using Engine.Scene;

public sealed class SplineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets a fresh host and
    /// Dispose ends it.
    /// </summary>
    readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The curve runs 10 along Z and then 5 along X, 15 in all. The legs differ in axis and length
    /// so that a turn or an uneven scale shows in the numbers.
    /// </summary>
    Spline MakeSpline(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var obj = new SceneObject("Road");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        obj.Transform.LocalScale = scale;
        var spline = obj.AddComponent<Spline>();
        spline.Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(5f, 0f, 10f)));
        return spline;
    }

    [Fact]
    public void World_samples_go_through_the_transform()
    {
        var spline = MakeSpline(new Vector3(1f, 2f, 3f), Quat.Euler(0f, 90f, 0f), Vector3.One);
        // Half of 15 is 7.5, still on the first leg.
        var local = spline.Evaluate(0, 0.5f);
        var world = spline.EvaluateWorld(0, 0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 7.5f), local.Position) < 1e-3f);
        // Turned a quarter to the right: local +Z runs along world +X.
        Assert.True(Vector3.Distance(new Vector3(8.5f, 2f, 3f), world.Position) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, world.Tangent) < 1e-4f);
        Assert.Equal(local.Segment, world.Segment);
        Assert.Equal(local.T, world.T);
        Assert.Equal(15f, spline.GetWorldLength(0), 3);
    }

    [Fact]
    public void World_lengths_apply_the_scale_and_local_ones_do_not()
    {
        var spline = MakeSpline(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 1f, 3f));
        Assert.Equal(15f, spline.GetLength(0), 3);
        // Only the leg along Z is tripled: 10·3 + 5 = 35.
        Assert.Equal(35f, spline.GetWorldLength(0), 3);
        Assert.Equal(30f, spline.GetWorldDistanceToKnot(0, 1), 3);
        Assert.Equal(10f, spline.GetDistanceToKnot(0, 1), 3);
        Assert.Equal(5f, spline.GetWorldSegmentLength(0, 1), 3);
    }

    [Fact]
    public void A_missing_curve_is_reported_and_evaluates_to_a_safe_default()
    {
        var spline = MakeSpline(Vector3.Zero, Quaternion.Identity, Vector3.One);
        // Opened after the spline is set up, so only the two lookups below can add to the count.
        using var capture = Log.Capture();
        var sample = spline.Evaluate(3, 0.5f);
        Assert.Equal(Vector3.Zero, sample.Position);
        Assert.Equal(Vector3.UnitZ, sample.Tangent);
        // A negative index is treated like one past the end: one warning and a length of 0.
        Assert.Equal(0f, spline.GetWorldLength(-1));
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
