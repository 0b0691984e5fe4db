/*
 * Pins how a keyframed curve evaluates and how it is read from JSON. The evaluation tests build
 * curves in code and compare sampled values with ones worked out by hand. The content tests go
 * through Json and a small holder class, because the warning for a bad key must carry the property
 * path that leads to it.
 */
namespace Engine.Tests.Curves;

using Engine.Curves;
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Time;

public class CurveTests
{
    /// <summary>
    /// The line from (0, 2) to (2, 6) has slope 2, so 1.5 gives 2 + 1.5·2 = 5. Times before 0 or
    /// after 2 hold the nearest end value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 6f)]
    [InlineData(9f, 6f)]
    public void Linear_curve_is_straight_inside_and_flat_outside(float t, float expected)
        => Assert.Equal(expected, Curve.Linear(0f, 2f, 2f, 6f).Evaluate(t), 4);

    [Fact]
    public void EaseInOut_is_an_s_with_flat_ends()
    {
        var curve = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // With both end slopes zero the piece is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
    }

    [Fact]
    public void Tangents_shape_the_hermite_piece()
    {
        // Leaving at slope 1 and arriving at slope 1: at the middle h10·1 + h01·1 = 0.125 + 0.5, minus h11·1 = 0.125.
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // Leaving at slope 4 and arriving flat gives 0.125·4 + 0.5 = 1 at the middle.
        var steep = new Curve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(1f, steep.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Keys_are_sorted_and_an_infinite_slope_steps()
    {
        var curve = new Curve(
            new Keyframe(2f, 10f),
            new Keyframe(0f, 0f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f, float.PositiveInfinity, 0f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        // The infinite slope holds the left value up to the next key, whose own value applies from
        // exactly its time on.
        Assert.Equal(0f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void A_curve_without_keys_is_zero()
        => Assert.Equal(0f, new Curve().Evaluate(3f));

    sealed class Holder
    {
        public Curve? Shape { get; set; }
    }

    [Fact]
    public void Reads_the_content_form_and_writes_it_back()
    {
        var holder = Json.Deserialize<Holder>("""{ "Shape": { "keys": [[1, 1, 0, 0], [0, 0, 0, 2], [0.5, 0.8]] } }""")!;
        var curve = holder.Shape!;
        Assert.Equal(3, curve.Keys.Count);
        Assert.Equal(new Keyframe(0f, 0f, 0f, 2f), curve.Keys[0]);
        // A two-number key must equal one built from time and value alone.
        Assert.Equal(new Keyframe(0.5f, 0.8f), curve.Keys[1]);

        var again = Json.Deserialize<Holder>(Json.Serialize(holder))!.Shape!;
        Assert.Equal(curve.Keys, again.Keys);
    }

    [Fact]
    public void A_malformed_key_is_logged_with_its_path_and_skipped()
    {
        using var capture = Log.Capture();
        var curve = Json.Deserialize<Holder>("""{ "Shape": { "keys": [[0, 0], ["x", 1], [1], [1, 1]] } }""")!.Shape!;
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        // One warning each for the text time and for the key without a value.
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Shape.keys[")));
    }
}
