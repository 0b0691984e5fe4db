/*
 * Checks how Range and RangeInt pick, clamp, draw, parse and print values. With IsRange false, a
 * range acts as its minimum alone when values are picked, clamped, drawn or tested, though max is
 * still stored. The alias is needed because System also has a Range type.
 */
using Engine;
using Vantrel.Utils;
using Range = Vantrel.Utils.Range;

namespace Game.Tests.Foundation;

public class RangeTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public RangeTests() => Rng.Seed(7);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fractions are clamped to 0 to 1 and then interpolated: 0.5 gives 2 + 0.5 * 3 = 3.5. A fixed
    /// range gives 2 for any fraction.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 2f)]
    [InlineData(true, -1f, 2f)]
    [InlineData(true, 0.5f, 3.5f)]
    [InlineData(true, 1f, 5f)]
    [InlineData(true, 3f, 5f)]
    [InlineData(false, 0.5f, 2f)]
    [InlineData(false, 3f, 2f)]
    public void Range_values_by_fraction(bool isRange, float percent, float expected) =>
        Assert.Equal(expected, new Range(2, 5, isRange).GetValue(percent));

    /// <summary>
    /// From 0 to 3, a fraction of 0.5 gives 1.5 and rounds to 2, while 1/6 gives 0.5 and rounds to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.25f, 1)]
    [InlineData(1f / 6, 0)]
    [InlineData(0f, 0)]
    [InlineData(2f, 3)]
    public void RangeInt_values_round_halves_to_even(float percent, int expected) =>
        Assert.Equal(expected, new RangeInt(0, 3, true).GetValue(percent));

    [Theory]
    [InlineData(true, 1f, 2f)]
    [InlineData(true, 4f, 4f)]
    [InlineData(true, 9f, 5f)]
    [InlineData(false, 9f, 2f)]
    public void Range_clamps_into_its_bounds(bool isRange, float value, float expected) =>
        Assert.Equal(expected, new Range(2, 5, isRange).GetClamped(value));

    [Fact]
    public void Random_draws_stay_inside_and_reach_the_ends_as_asked()
    {
        var inclusive = new HashSet<int>();
        var exclusive = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            // The argument says whether max itself can be drawn; 500 draws make missing one of
            // three values practically impossible.
            inclusive.Add(new RangeInt(1, 3, true).GetRandom(true));
            exclusive.Add(new RangeInt(1, 3, true).GetRandom(false));
            Assert.InRange(new Range(2, 5, true).GetRandom(), 2f, 5f);
        }
        Assert.Equal(new[] { 1, 2, 3 }, inclusive.Order());
        Assert.Equal(new[] { 1, 2 }, exclusive.Order());
        // With equal ends the exclusive draw has no values left, yet it must return the minimum.
        Assert.Equal(4, new RangeInt(4, 4, true).GetRandom(false));
        Assert.Equal(2f, new Range(2, 5, false).GetRandom());
    }

    [Fact]
    public void Fixed_int_ranges_match_only_their_minimum()
    {
        var fixedFive = new RangeInt(5, 9, false);
        Assert.True(fixedFive.IsInRange(5));
        Assert.False(fixedFive.IsInRange(7));
        Assert.True(new RangeInt(5, 9, true).IsInRange(7));
        Assert.False(fixedFive.IsZeroOrLess);
        Assert.True(new RangeInt(0, 40, false).IsZeroOrLess);
        Assert.False(new RangeInt(0, 40, true).IsZeroOrLess);
        // The span is max minus min, 9 - 5, even though the range is fixed.
        Assert.Equal(4, fixedFive.Range);
    }

    /// <summary>
    /// A max below min is raised to min, and a missing part keeps its old value, but an unreadable
    /// min becomes 0. Spaces are allowed and a third part is ignored.
    /// </summary>
    [Theory]
    [InlineData("en-US", "3,1", 0, 0, 3, 3)]
    [InlineData("en-US", "2", 0, 10, 2, 10)]
    [InlineData("en-US", "x,4", 1, 1, 0, 4)]
    [InlineData("en-US", "", 6, 8, 6, 8)]
    [InlineData("en-US", " -2 ,5,9", 0, 0, -2, 5)]
    [InlineData("de-DE", "1,2", 0, 0, 1, 2)]
    public void RangeInt_parses_min_and_max_invariantly(string culture, string text, int min0, int max0, int min, int max)
    {
        using var pinned = new CultureScope(culture);
        var range = new RangeInt(min0, max0, true);
        Assert.True(range.Parse(text));
        Assert.Equal((min, max, true), (range.min, range.max, range.IsRange));
    }

    /// <summary>
    /// German uses the comma as its decimal separator, so reading 1.5 there proves the culture is
    /// ignored. In the third row the unreadable max ends up raised to the min of 10.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1.5,2.5", 1.5f, 2.5f)]
    [InlineData("de-DE", "1.5,2.5", 1.5f, 2.5f)]
    [InlineData("de-DE", " 1e1 ,x", 10f, 10f)]
    [InlineData("en-US", "3,1", 3f, 3f)]
    public void Range_parses_min_and_max_invariantly(string culture, string text, float min, float max)
    {
        using var pinned = new CultureScope(culture);
        var range = new Range(0, 0, false);
        Assert.True(range.Parse(text));
        Assert.Equal((min, max, false), (range.min, range.max, range.IsRange));
    }

    [Fact]
    public void Ranges_describe_themselves()
    {
        Assert.Equal("[Range IsRange:True 1.5 -> 2]", new Range(1.5f, 2, true).ToString());
        // A fixed range still prints its max, and RangeInt has a space before the closing bracket.
        Assert.Equal("[RangeInt IsRange:False 1 -> 3 ]", new RangeInt(1, 3, false).ToString());
    }
}
