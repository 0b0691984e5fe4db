/*
 * Checks the maths helpers for Bezier curves, rotations within a hierarchy, wrapping of whole
 * numbers and smoothing of rotations. Results are compared through Near and Same, because
 * floating-point steps seldom give exact equality. The host supplies the scene objects for the
 * hierarchy tests, the log for the wrap warnings and the frame time that the smoothing reads.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class GeometryTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// threshold allows about half a degree of difference and holds for unit quaternions only.
    /// </summary>
    private static void Same(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"{expected} != {actual}");

    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1.5f)]
    [InlineData(1f, 4f, 0f)]
    [InlineData(2f, 4f, 0f)]
    public void A_relative_2d_curve_clamps_its_parameter(float t, float x, float y)
    {
        // The last argument makes the control points offsets from their own end, so the second
        // becomes (4, 0) + (0, 2) = (4, 2). At 0.5 the weights are 1/8, 3/8, 3/8 and 1/8: x is 1.5
        // + 0.5 = 2 and y is 0.75 + 0.75 = 1.5.
        var curve = new Bezier2D(Vector2.Zero, new Vector2(0, 2), new Vector2(0, 2), new Vector2(4, 0), true);
        Assert.Equal((new Vector2(0, 2), new Vector2(4, 2)), (curve.c0, curve.c1));
        Assert.Equal(new Vector2(x, y), curve.GetPoint(t));
    }

    [Fact]
    public void The_static_3d_curve_matches_the_clamped_one_inside_and_extrapolates_outside()
    {
        var curve = new Bezier3D(Vector3.Zero, new Vector3(0, 2, 0), new Vector3(4, 2, 0), new Vector3(4, 0, 0), false);
        foreach (var t in new[] { 0f, 0.3f, 0.5f, 1f })
            Near(curve.GetPoint(t), Bezier3D.GetPoint(curve.p0, curve.c0, curve.c1, curve.p1, t));
        // The static form does not clamp. At 2 the control points weigh 6 and -12, so y is 12 - 24
        // = -12, far below the curve, while the instance form stays at its end point.
        var beyond = Bezier3D.GetPoint(curve.p0, curve.c0, curve.c1, curve.p1, 2f);
        Assert.True(beyond.Y < -1f);
        Near(curve.p1, curve.GetPoint(2f));
    }

    [Fact]
    public void Moving_the_target_moves_the_end_and_its_control_point_only()
    {
        var curve = new Bezier3D(Vector3.Zero, Vector3.One, new Vector3(3, 1, 0), new Vector3(4, 0, 0), false);
        // The end moves by (1, 0, 0) and its control point by the same step, which keeps the
        // curve's shape at the target. The start pair is untouched.
        curve.UpdateTarget(new Vector3(5, 0, 0));
        Assert.Equal((Vector3.Zero, Vector3.One, new Vector3(4, 1, 0), new Vector3(5, 0, 0)), (curve.p0, curve.c0, curve.c1, curve.p1));
    }

    [Fact]
    public void Hierarchy_rotation_is_the_parents_world_rotation_even_on_different_axes()
    {
        var root = new SceneObject("Root");
        // The turns are about different axes because such rotations do not commute; multiplying
        // the parents in the wrong order would show up here.
        root.Transform.LocalRotation = EulerMath.FromEuler(0, 90, 0);
        var middle = SceneObject.Create("Middle", root.Transform);
        middle.Transform.LocalRotation = EulerMath.FromEuler(90, 0, 0);
        var leaf = SceneObject.Create("Leaf", middle.Transform);

        Assert.Equal(Quaternion.Identity, Utilities.GetGlobalHierachyRotation(root.Transform, null));
        Same(root.Transform.LocalRotation, Utilities.GetGlobalHierachyRotation(middle.Transform, null));
        Same(middle.Transform.Rotation, Utilities.GetGlobalHierachyRotation(leaf.Transform, null));
        // The second argument ends the walk up the hierarchy and is itself left out, so only the
        // middle rotation remains. With the direct parent as the end, nothing is left and the
        // result is identity.
        Same(middle.Transform.LocalRotation, Utilities.GetGlobalHierachyRotation(leaf.Transform, root.Transform));
        Assert.Equal(Quaternion.Identity, Utilities.GetGlobalHierachyRotation(leaf.Transform, middle.Transform));
    }

    [Fact]
    public void SetGlobalRotation_gives_the_world_rotation_asked_for()
    {
        var root = new SceneObject("Root");
        root.Transform.LocalRotation = EulerMath.FromEuler(0, 90, 0);
        var middle = SceneObject.Create("Middle", root.Transform);
        middle.Transform.LocalRotation = EulerMath.FromEuler(30, 0, 10);
        var leaf = SceneObject.Create("Leaf", middle.Transform);
        var wanted = EulerMath.FromEuler(10, 20, 30);

        Utilities.SetGlobalRotation(leaf.Transform, wanted);
        Same(wanted, leaf.Transform.Rotation);

        // Under an unrotated parent the local and world rotations coincide, so the local one can
        // be checked directly.
        var flat = SceneObject.Create("Flat", new SceneObject("Plain").Transform);
        Utilities.SetGlobalRotation(flat.Transform, wanted);
        Same(wanted, flat.Transform.LocalRotation);
        // A missing transform must be accepted without an exception.
        Utilities.SetGlobalRotation(null, wanted);
    }

    /// <summary>
    /// Both ends belong to the range, but the step is max - min, not one more. So 4 in 0 to 3 goes
    /// back by 3 to 1, not to 0, and -5 goes up by 3 twice to 1, while 3 itself stays. Equal ends
    /// give that one value.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 4, 3)]
    [InlineData(-5, 0, 3, 1)]
    [InlineData(4, 0, 3, 1)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(-1, 0, 3, 2)]
    [InlineData(7, 2, 2, 2)]
    public void Wrap_into_a_range(int value, int min, int max, int expected)
    {
        Assert.Equal(expected, Utilities.Wrap(value, min, max));
        Assert.Empty(_f.Logs.Entries);
    }

    [Fact]
    public void Wrap_with_max_below_min_warns_and_keeps_the_value()
    {
        // An inverted range cannot be wrapped into, so the input comes back unchanged with a
        // single warning.
        Assert.Equal(5, UtilMath.Wrap(5, 3, 0));
        Assert.Equal(1, _f.Count("Illegal min max values", LogLevel.Warning));
    }

    [Fact]
    public void Vector_checks_and_rotation_integration()
    {
        Assert.False(Utilities.IsValid(new Vector3(float.PositiveInfinity, 0, 0)));
        Assert.False(Utilities.IsValid(new Vector3(0, float.NaN, 0)));
        Assert.True(Utilities.IsValid(Vector3.One));
        // The lower bound counts as inside.
        Assert.True(Utilities.Between(3u, 3u, 4u));

        // The length is 2 and there is no spin, so the only change left for the integration to
        // make is normalising the result.
        var q = new Quaternion(0, 2, 0, 0);
        Assert.Equal(new Quaternion(0, 1, 0, 0), UtilMath.IntegrateRotation(q, Vector3.Zero, 0.1f));

        var spin = new Vector3(0, 2, 0);
        var start = EulerMath.FromEuler(10, 20, 30);
        // Turns an angular velocity into a quaternion derivative and back; the pair must cancel
        // out at a tilted orientation too.
        var back = UtilMath.DerivToAngVel(start, UtilMath.AngVelToDeriv(start, spin));
        Near(spin, back);
    }

    [Fact]
    public void A_billboard_keeps_its_tilt_and_roll_and_takes_the_camera_heading()
    {
        // The first rotation is the camera's and gives only its heading of 120; tilt 10 and roll
        // 20 come from the second.
        var turned = Utilities.RotateBillboardToCameraPlane(EulerMath.FromEuler(5, 120, 0), EulerMath.FromEuler(10, 30, 20));
        Near(new Vector3(10, 120, 20), EulerMath.ToEuler(turned));
    }

    [Fact]
    public void Rotation_smoothing_closes_in_along_the_shorter_arc()
    {
        var deriv = default(Quaternion);
        var rot = Quaternion.Identity;
        // Negated on purpose: the same orientation, but with a negative dot product to the start.
        // Smoothing the raw components towards it would take the long way round.
        var target = -EulerMath.FromEuler(0, 90, 0);
        for (var i = 0; i < 200; i++)
        {
            // The frame must advance before each call, since the smoothing uses the frame time;
            // the velocity carries over in deriv.
            _f.Step();
            rot = UtilMath.SmoothDamp(rot, target, ref deriv, 0.1f);
        }
        Same(target, rot);
        // The result reaches the target's orientation while keeping the opposite sign, so callers
        // should compare rotations, not components.
        Assert.True(Quaternion.Dot(rot, target) < 0);
    }

    [Fact]
    public void Rotation_smoothing_in_a_frame_without_time_keeps_its_velocity_finite()
    {
        // No frame has been stepped, so the time delta is zero. Working out a velocity by dividing
        // by it would give infinity or NaN, which would then spoil later frames through deriv.
        Assert.Equal(0f, Time.Delta);
        var deriv = new Quaternion(0.1f, 0, 0, 0);
        var rot = UtilMath.SmoothDamp(Quaternion.Identity, EulerMath.FromEuler(0, 90, 0), ref deriv, 0.1f);
        Assert.True(float.IsFinite(deriv.X) && float.IsFinite(deriv.W), deriv.ToString());
        Assert.True(float.IsFinite(rot.W));
    }
}
