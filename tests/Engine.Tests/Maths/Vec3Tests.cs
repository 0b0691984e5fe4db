/*
 * Checks the vector helpers in Vec3 with small numbers that can be worked by hand, including zero,
 * tiny, NaN and infinite input. The angle test also ties Vec3 to Quat, so that both agree on which
 * way a positive turn goes. The tests hold no shared state, and SmoothDamp is the one helper here
 * whose velocity has to be carried by the caller between calls.
 */
using System.Numerics;

namespace Engine.Tests.Maths;

using Engine.Maths;
using Engine.Scene;

public class Vec3Tests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f, -45f)]
    public void SignedAngle_about_up_matches_the_yaw_of_AngleAxis(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        float angle = Vec3.SignedAngle(from, to, Vector3.UnitY);
        Assert.Equal(expected, angle, 3);
        // Feeds the angle back through AngleAxis to prove that the signs match: +90 about +Y takes
        // +Z to +X. Lengths are evened out first, as (-1, 0, 1) is longer than the vector turned
        // onto it.
        var turned = Vector3.Transform(from, Quat.AngleAxis(angle, Vector3.UnitY));
        Assert.True(Vector3.Distance(Vector3.Normalize(to), Vector3.Normalize(turned)) < 1e-4f);
    }

    [Fact]
    public void Projections_split_a_vector_into_along_and_across()
    {
        var v = new Vector3(3f, 4f, 5f);
        // Deliberately not unit length: the projection is normal * 8 / 4 = (0, 4, 0), and leaving
        // out the division by the squared length would give (0, 16, 0). A zero normal must yield
        // zero, not 0 / 0.
        var normal = new Vector3(0f, 2f, 0f);
        Assert.Equal(new Vector3(0f, 4f, 0f), Vec3.Project(v, normal));
        Assert.Equal(new Vector3(3f, 0f, 5f), Vec3.ProjectOnPlane(v, normal));
        Assert.Equal(Vector3.Zero, Vec3.Project(v, Vector3.Zero));
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 2f, 1.2f, 1.6f, 0f)]
    [InlineData(3f, 4f, 0f, 10f, 3f, 4f, 0f)]
    public void ClampMagnitude_shortens_only_long_vectors(float x, float y, float z, float max, float ex, float ey, float ez)
    {
        // The input has length 5, so a limit of 2 scales it by 0.4 to (1.2, 1.6, 0), and a limit
        // of 10 leaves it alone.
        var clamped = Vec3.ClampMagnitude(new Vector3(x, y, z), max);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), clamped) < 1e-5f);
    }

    [Fact]
    public void Normalized_of_a_tiny_or_broken_vector_is_zero_never_NaN()
    {
        Assert.Equal(Vector3.Zero, Vec3.Normalized(new Vector3(1e-6f, 0f, 0f)));
        Assert.Equal(Vector3.Zero, Vec3.Normalized(new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(Vector3.UnitX, Vec3.Normalized(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void MoveTowards_and_SmoothDamp_arrive_without_passing()
    {
        Assert.Equal(new Vector3(0f, 0f, 3f), Vec3.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 10f), 3f));
        Assert.Equal(new Vector3(0f, 0f, 10f), Vec3.MoveTowards(Vector3.Zero, new Vector3(0f, 0f, 10f), 30f));

        var target = new Vector3(4f, 0f, -3f);
        var p = Vector3.Zero;
        var v = Vector3.Zero;
        // Runs 300 steps of 1/60, or 5 seconds, against a smoothing time of 0.3. The same v must
        // go into each call, since it carries the speed on.
        for (int i = 0; i < 300; i++)
        {
            p = Vec3.SmoothDamp(p, target, ref v, 0.3f, 1f / 60f);
            // The start is the origin, so target is also the direction of travel, and the dot
            // product turns negative once p lies beyond it.
            Assert.True(Vector3.Dot(target - p, target) >= -1e-4f, "passed the target");
        }
        Assert.True(Vector3.Distance(target, p) < 1e-3f);
    }

    [Fact]
    public void IsFinite_rejects_infinite_and_NaN_components()
    {
        Assert.True(Vec3.IsFinite(new Vector3(1f, 2f, 3f)));
        Assert.False(Vec3.IsFinite(new Vector3(1f, float.PositiveInfinity, 3f)));
        Assert.False(Vec3.IsFinite(new Vector3(float.NaN, 0f, 0f)));
    }
}
