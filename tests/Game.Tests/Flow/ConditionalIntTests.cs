/*
 * Checks the integer condition from two sides. A table of conditions, each with values that must
 * pass and values that must fail, feeds one theory, and a separate fact covers random draws and
 * the text form. The tests share no state and start no engine session.
 */
using Vantrel.Idle;
using static Vantrel.Idle.ConditionalInt.ComparisonMode;

namespace Game.Tests.Flow;

public class ConditionalIntTests
{
    /// <summary>
    /// The last row casts the number 42 to the mode and expects the outcome of NOT_EQUAL on Min: 9
    /// passes although it equals Max, and 3 fails.
    /// </summary>
    public static TheoryData<ConditionalInt, int[], int[]> Comparisons => new()
    {
        { new ConditionalInt(5), new[] { 5 }, new[] { 4, 6 } },
        { new ConditionalInt(2, 4, false), new[] { 2, 3, 4 }, new[] { 1, 5 } },
        // the one-sided modes: GREATER and GREATER_OR_EQUAL read Max, the others Min
        { new ConditionalInt(1, 7, false, GREATER), new[] { 8 }, new[] { 7, 2 } },
        { new ConditionalInt(1, 7, false, GREATER_OR_EQUAL), new[] { 7, 9 }, new[] { 6 } },
        { new ConditionalInt(3, 9, false, LESS), new[] { 2 }, new[] { 3, 8 } },
        { new ConditionalInt(3, 9, false, LESS_OR_EQUAL), new[] { 3, 0 }, new[] { 4 } },
        { new ConditionalInt(3, NOT_EQUAL), new[] { 2, 4 }, new[] { 3 } },
        { new ConditionalInt(3, 9, false, (ConditionalInt.ComparisonMode)42), new[] { 9, 4 }, new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Each_mode_compares_with_its_own_bound(ConditionalInt condition, int[] passing, int[] failing)
    {
        Assert.All(passing, v => Assert.True(condition.IsPassed(v), $"{condition} should pass {v}"));
        Assert.All(failing, v => Assert.False(condition.IsPassed(v), $"{condition} should fail {v}"));
    }

    [Fact]
    public void A_random_draw_stays_within_its_bounds_and_equal_gives_the_minimum()
    {
        var exclusive = new HashSet<int>();
        var inclusive = new HashSet<int>();
        var within = new ConditionalInt(2, 4, true);
        // With even draws, the chance that 400 of them miss one of three values is vanishingly
        // small, so the sets below can be compared exactly.
        for (var i = 0; i < 400; i++)
        {
            exclusive.Add(within.GetRandom(false));
            inclusive.Add(within.GetRandom(true));
        }

        Assert.Equal(new[] { 2, 3 }, exclusive.Order());
        Assert.Equal(new[] { 2, 3, 4 }, inclusive.Order());
        Assert.Equal(6, new ConditionalInt(6, 9, true, EQUAL).GetRandom(true));
        Assert.Equal(5, new ConditionalInt(5, 5, true).GetRandom(false));
        Assert.Equal("[ConditionalInt Min:2 Max:4 Comparison:WITHIN]", within.ToString());
    }
}
