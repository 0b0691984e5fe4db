/*
 * Tests Easing.Evaluate, which maps a time from 0 to 1 to a progress value. Tables of known points
 * pin single curves, while the other tests check properties that whole families share: fixed end
 * points, mirrored in and out forms, and a middle of one half. The overshoot of the Back curves is
 * found by Extreme, which scans the curve.
 */
namespace Engine.Tests.Tweening;

using Engine.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a new ease is tested at its end points without an edit here. The
    /// attribute lists further down need a row added by hand.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // The last argument is a number of decimal places. The ends need care in some curves:
        // InExpo follows 2^(10(t - 1)), which at 0 gives about 0.00098 and would fail this check.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// In-out forms play the in curve at double speed and half height, then the out curve:
    /// InOutQuad at 0.25 is 0.5² / 2 = 0.125. OutBounce at 0.8 lies in its third arc: 7.5625 × (0.8
    /// - 0.81818)² + 0.9375 = 0.94.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]      // crosses the end value a quarter period in
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)] // first crest: 1 + 2^-1.5
    [InlineData(Ease.OutElastic, 0.45f, 1.0441942f)] // next crest one period (0.3) later: 1 + 2^-4.5
    [InlineData(Ease.InElastic, 0.85f, -0.3535534f)]
    public void Known_points_of_the_standard_curves(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Each out curve is its in curve turned by half a circle about (0.5, 0.5). InQuad at 0.25 is
    /// 0.0625, and 1 - OutQuad(0.75) = 1 - 0.9375 gives the same.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void In_and_out_forms_mirror_each_other(Ease inEase, Ease outEase)
    {
        for (int i = 0; i <= 20; i++)
        {
            // Dividing the counter avoids the error that adding 0.05 would build up, and reaches 1
            // exactly.
            float t = i / 20f;
            Assert.Equal(1f - Easing.Evaluate(outEase, 1f - t), Easing.Evaluate(inEase, t), 4);
        }
    }

    /// <summary>
    /// The in half ends and the out half begins at this point, so a wrong scale in the in half or
    /// the join shows here.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_forms_pass_the_middle_at_one_half(Ease ease) => Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Back_overshoots_by_ten_percent_at_the_known_time()
    {
        // With the default overshoot 1.70158 the dip of InBack is -0.1 at t = 2s / (3(s + 1)).
        (float minT, float min) = Extreme(Ease.InBack, lowest: true);
        Assert.Equal(-0.1f, min, 3);
        // Time is held to two places and the value to three, because the curve is almost flat
        // around its extreme and nearby times give nearly the same value.
        Assert.Equal(0.41989f, minT, 2);
        (float maxT, float max) = Extreme(Ease.OutBack, lowest: false);
        Assert.Equal(1.1f, max, 3);
        // The mirror of the InBack time: 1 - 0.41989.
        Assert.Equal(0.58011f, maxT, 2);
    }

    [Fact]
    public void Shape_parameters_change_the_curve()
    {
        // Time 0.58 is close to the peak of the default curve, where the value is about 1.1; an
        // overshoot of 3 gives about 1.23.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.58f, overshoot: 3f) > Easing.Evaluate(Ease.OutBack, 0.58f));
        // A longer period puts the first crossing of the end value later.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.15f, period: 0.6f), 4);
        // The decay at 0.1 is 2^-1 = 0.5. Amplitude 2 shifts the phase by asin(1/2), a twelfth of
        // the 0.3 period, which puts the sine at its crest: 1 + 2 × 0.5 × 1 = 2.
        Assert.Equal(2f, Easing.Evaluate(Ease.OutElastic, 0.1f, amplitude: 2f), 4);
        // With the default amplitude the shift is a quarter period, the sine stands at 30 degrees,
        // and the value is 1 + 0.5 × 0.5 = 1.25.
        Assert.Equal(1.25f, Easing.Evaluate(Ease.OutElastic, 0.1f), 4);
    }

    /// <summary>
    /// Tries 100,001 evenly spaced times, so it finds the overall extreme even on a curve with
    /// several crests, to within a step of 0.00001.
    /// </summary>
    static (float t, float value) Extreme(Ease ease, bool lowest)
    {
        float bestT = 0f, best = Easing.Evaluate(ease, 0f);
        for (int i = 1; i <= 100000; i++)
        {
            float t = i / 100000f;
            float v = Easing.Evaluate(ease, t);
            // The strict comparison keeps the earliest time when values tie.
            if (lowest ? v < best : v > best)
            {
                best = v;
                bestT = t;
            }
        }
        return (bestT, best);
    }
}
