/*
 * Checks the quaternion helpers in Quat against hand-worked angles and direction vectors. Angles
 * are in degrees, +Z is forward and +Y is up. Many results are judged by their effect, either by
 * rotating a unit axis and comparing its image or by measuring Quat.Angle between two rotations,
 * because q and -q describe the same turn. The tests share no state; two of them draw their rows
 * from static tables.
 */
using System.Numerics;

namespace Engine.Tests.Maths;

using Engine.Maths;
using Engine.Scene;

public class QuatTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. A NaN in either
    /// vector fails too, since NaN &lt; tolerance is false.
    /// </summary>
    static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// Forward need not be unit length, as the rows with 5 and (1, 0, 1) show. In the (0, 1, 1)
    /// row, taking the part along forward out of up leaves (0, 0.5, -0.5), which normalises to the
    /// expected (0, 0.707, -0.707).
    /// </summary>
    public static TheoryData<float[], float[], float[], float[]> LookCases => new()
    {
        // forward, up hint, expected forward image of +Z, expected image of +Y
        { [0, 0, 1], [0, 1, 0], [0, 0, 1], [0, 1, 0] },
        { [1, 0, 0], [0, 1, 0], [1, 0, 0], [0, 1, 0] },
        { [0, 0, -1], [0, 1, 0], [0, 0, -1], [0, 1, 0] },
        { [0, 0, 5], [1, 0, 0], [0, 0, 1], [1, 0, 0] },          // rolled onto its side
        { [1, 0, 1], [0, 1, 0], [0.70710677f, 0, 0.70710677f], [0, 1, 0] },
        { [0, 1, 1], [0, 1, 0], [0, 0.70710677f, 0.70710677f], [0, 0.70710677f, -0.70710677f] }, // up made perpendicular
        { [0, -1, 0], [0, 1, 0], [0, -1, 0], [0, 0, 1] },         // up along forward: smallest turn from +Z
        { [0, 1, 0], [0, 1, 0], [0, 1, 0], [0, 0, -1] },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_and_keeps_up_as_near_as_possible(float[] forward, float[] up, float[] expectedForward, float[] expectedUp)
    {
        var q = Quat.LookRotation(V(forward), V(up));
        Assert.Equal(1f, q.Length(), 4);
        AssertVector(V(expectedForward), Vector3.Transform(Vector3.UnitZ, q));
        AssertVector(V(expectedUp), Vector3.Transform(Vector3.UnitY, q));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-9f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    public void LookRotation_along_nothing_keeps_the_fallback(float x, float y, float z)
    {
        // A yaw of 45 differs from identity, so an exact match shows that the argument itself came
        // back. Without a fallback argument the result is identity.
        var fallback = Quat.Euler(0f, 45f, 0f);
        Assert.Equal(fallback, Quat.LookRotation(new Vector3(x, y, z), Vector3.UnitY, fallback));
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Read-back wraps by whole turns: 370 becomes 10 and -20 becomes 340. The comparison itself
    /// does not wrap, so 359.99 in place of 0 would fail.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> EulerCases => new()
    {
        // given angles, expected read-back in [0, 360)
        { 0, 0, 0, 0, 0, 0 },
        { 30, 45, 60, 30, 45, 60 },
        { 0, 90, 0, 0, 90, 0 },
        { -30, 0, 0, 330, 0, 0 },
        { 0, -90, 0, 0, 270, 0 },
        { 10, 370, -20, 10, 10, 340 },
        { 89, 200, 15, 89, 200, 15 },
        { 0, 180, 0, 0, 180, 0 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_normalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var angles = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.Equal(ex, angles.X, 2);
        Assert.Equal(ey, angles.Y, 2);
        Assert.Equal(ez, angles.Z, 2);
    }

    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 10f, 0f)]
    [InlineData(120f, 30f, 40f)] // pitch past vertical reads back as another triple for the same rotation
    public void Euler_read_back_gives_the_same_rotation_at_and_past_gimbal_lock(float x, float y, float z)
    {
        // Compares rotations, not angles, because the triple is not unique here. For example (120,
        // 30, 40) is the same rotation as (60, 210, 220), and at pitch ±90 yaw and roll turn about
        // one shared axis.
        var q = Quat.Euler(x, y, z);
        Assert.True(Quat.Angle(q, Quat.Euler(Quat.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // A System.Numerics quaternion product applies its right-hand factor first, so this reads
        // as roll 10 about Z, then pitch 20 about X, then yaw 30 about Y.
        var expected = Quat.AngleAxis(30f, Vector3.UnitY) * Quat.AngleAxis(20f, Vector3.UnitX) * Quat.AngleAxis(10f, Vector3.UnitZ);
        Assert.True(Quat.Angle(expected, Quat.Euler(20f, 30f, 10f)) < 1e-3f);
        // Yaw +90 turns forward (+Z) to the right (+X); pitch +90 tips it down.
        AssertVector(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, 90f, 0f)));
        AssertVector(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.Euler(90f, 0f, 0f)));
    }

    [Fact]
    public void An_all_zero_quaternion_counts_as_identity()
    {
        // This is also the value of default(Quaternion). Dividing by its zero length would give
        // NaN, so the helpers have to treat it separately.
        var zero = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, Quat.Normalized(zero));
        Assert.Equal(Quaternion.Identity, Quat.Inverse(zero));
        Assert.Equal(Vector3.Zero, Quat.ToEuler(zero));
        Assert.Equal(0f, Quat.Angle(zero, Quaternion.Identity));
    }

    [Fact]
    public void Slerp_takes_the_short_way_and_clamps()
    {
        // From 350 to 10 the short way is +20 through 0, so halfway reads 0 and not 180. Slerp
        // holds t = 2 at the end, 10, while the unclamped 1.5 gives 350 + 30 = 380, read back as
        // 20.
        var a = Quat.Euler(0f, 350f, 0f);
        var b = Quat.Euler(0f, 10f, 0f);
        Assert.Equal(0f, Quat.ToEuler(Quat.Slerp(a, b, 0.5f)).Y, 2);
        Assert.Equal(10f, Quat.ToEuler(Quat.Slerp(a, b, 2f)).Y, 2);
        Assert.Equal(20f, Quat.ToEuler(Quat.SlerpUnclamped(a, b, 1.5f)).Y, 2);
        // The same rotation written with the opposite sign is no turn at all.
        Assert.Equal(Quat.Euler(0f, 40f, 0f), Quat.Slerp(b, Quaternion.Negate(Quat.Euler(0f, 40f, 0f)), 1f), new QuaternionComparer());
    }

    [Fact]
    public void RotateTowards_steps_by_degrees_and_never_passes()
    {
        var from = Quaternion.Identity;
        var to = Quat.Euler(0f, 90f, 0f);
        // The whole turn is 90 degrees: a step of 30 is taken in full, and one of 500 stops on the
        // target.
        Assert.Equal(30f, Quat.Angle(from, Quat.RotateTowards(from, to, 30f)), 2);
        Assert.Equal(0f, Quat.Angle(to, Quat.RotateTowards(from, to, 500f)), 2);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // opposite: half a turn, about the vertical
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f)]
    public void FromToRotation_turns_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        // Both directions go into FromToRotation at their given length, (1, 2, 3) included, and
        // are normalised just for the comparison. Opposite directions leave the axis open; the
        // assertion looks at where the direction lands, not at the axis used.
        var to = Vector3.Normalize(new Vector3(tx, ty, tz));
        AssertVector(to, Vector3.Transform(Vector3.Normalize(new Vector3(fx, fy, fz)), Quat.FromToRotation(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz))));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        var q = Quat.Euler(20f, 70f, -30f);
        Assert.True(Quat.Angle(Quaternion.Identity, Quat.Inverse(q) * q) < 1e-3f);
    }

    /// <summary>
    /// Treats rotations less than 0.01 degrees apart as equal, whatever the sign of their
    /// components. Such near-equality gives no usable hash, so the constant keeps equal values from
    /// hashing differently.
    /// </summary>
    sealed class QuaternionComparer : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => Quat.Angle(a, b) < 1e-2f;
        public int GetHashCode(Quaternion q) => 0;
    }
}
