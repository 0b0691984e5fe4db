/*
 * Pins the scalar math helpers: wrapping, angles, interpolation, stepping, damping and comparison.
 * Most cases are tables of inputs with hand-computed results, chosen around the edges such as
 * negative input, equal bounds and ties. The SmoothDamp tests instead run a loop, because its
 * velocity is passed by reference and carried from one call to the next.
 */
namespace Engine.Tests.Maths;

using Engine.Maths;

public class MathxTests
{
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-1e-7f, 360f, 0f)] // rounding would otherwise give 360
    [InlineData(2.5f, 1f, 0.5f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected)
        => Assert.Equal(expected, Mathx.Repeat(t, length), 4);

    /// <summary>
    /// With length 2 the pattern repeats every 4: 3 is on the way back at 4 - 3 = 1, 5 starts over
    /// at 1, and -1 mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected)
        => Assert.Equal(expected, Mathx.PingPong(t, 2f), 4);

    /// <summary>
    /// A half turn is equally short both ways and gives +180, not -180. Differences beyond a full
    /// turn are wrapped first, so 540 counts as 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngle_is_the_short_signed_way(float current, float target, float expected)
        => Assert.Equal(expected, Mathx.DeltaAngle(current, target), 3);

    /// <summary>
    /// Bounds may run downwards: (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)] // equal bounds: no division by zero
    public void InverseLerp_is_clamped_and_safe(float a, float b, float value, float expected)
        => Assert.Equal(expected, Mathx.InverseLerp(a, b, value), 5);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void MoveTowards_never_passes_the_target(float current, float target, float step, float expected)
        => Assert.Equal(expected, Mathx.MoveTowards(current, target, step), 5);

    [Fact]
    public void LerpAngle_goes_across_zero()
        => Assert.Equal(370f, Mathx.LerpAngle(350f, 30f, 0.5f), 3);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(3f, 1f)]
    public void Sign_is_never_zero(float value, float expected) => Assert.Equal(expected, Mathx.Sign(value));

    [Fact]
    public void SmoothDamp_eases_in_without_overshoot_and_settles()
    {
        float x = 0f, v = 0f, previous = 0f;
        // 600 frames at 1/60 are ten seconds, twenty times the smoothing time, which is ample for
        // settling.
        for (int i = 0; i < 600; i++)
        {
            x = Mathx.SmoothDamp(x, 10f, ref v, 0.5f, 1f / 60f);
            Assert.True(x <= 10f, $"passed the target at step {i}: {x}");
            Assert.True(x >= previous);
            previous = x;
        }
        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit()
    {
        float x = 0f, v = 0f;
        // The value before the time step is the speed limit.
        for (int i = 0; i < 60; i++) x = Mathx.SmoothDamp(x, 1000f, ref v, 0.5f, 3f, 1f / 60f);
        // One second at a top speed of 3 can cover at most 3 units.
        Assert.InRange(x, 2f, 3.01f);
        Assert.InRange(v, 0f, 3.01f);
    }

    [Fact]
    public void SmoothDamp_that_would_step_past_the_target_lands_on_it_and_stops()
    {
        // At a speed of 50, a step of 0.1 could cover 5 units with only 0.1 to go. The speed must
        // drop to zero as well, or the next call would carry the value past the target.
        float v = 50f;
        float x = Mathx.SmoothDamp(9.9f, 10f, ref v, 0.1f, 0.1f);
        Assert.Equal(10f, x);
        Assert.Equal(0f, v);
    }

    /// <summary>
    /// The tolerance grows with the inputs: a difference of 1 is accepted at a million, while 0.01
    /// is too much at 1. Near zero it stays small enough to reject 1e-4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.000001f, true)]
    [InlineData(1e6f, 1e6f + 1f, true)]
    [InlineData(0f, 1e-4f, false)]
    [InlineData(1f, 1.01f, false)]
    public void Approximately_scales_with_magnitude(float a, float b, bool expected)
        => Assert.Equal(expected, Mathx.Approximately(a, b));
}
