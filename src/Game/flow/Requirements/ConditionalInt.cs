/*
 * Tests a whole number against authored bounds and can also draw a number from those bounds. The
 * constructors end in the four-argument one, and a single value fills both bounds, so a mode gives
 * the same answer whichever bound it reads. The struct does no ordering check on Min and Max.
 */
using System.Globalization;
using Engine;

namespace Vantrel.Idle;

/// <summary>A whole-number comparison: one bound for the one-sided modes, both for WITHIN.</summary>
[Serializable]
public struct ConditionalInt
{
    public enum ComparisonMode
    {
        LESS = 0,
        LESS_OR_EQUAL = 1,
        EQUAL = 2,
        GREATER = 3,
        GREATER_OR_EQUAL = 4,
        NOT_EQUAL = 5,
        WITHIN = 6,
    }

    public int Min;
    public int Max;
    public ComparisonMode Comparison;
    public bool IsRandom;

    public ConditionalInt(int value) : this(value, ComparisonMode.EQUAL)
    {
    }

    public ConditionalInt(int min, int max, bool isRandom) : this(min, max, isRandom, ComparisonMode.WITHIN)
    {
    }

    public ConditionalInt(int min, int max, bool isRandom, ComparisonMode comparison)
    {
        Min = min;
        Max = max;
        IsRandom = isRandom;
        Comparison = comparison;
    }

    public ConditionalInt(int value, ComparisonMode comparison) : this(value, value, false, comparison)
    {
    }

    /// <summary>
    /// The greater modes read Max and the other one-sided modes Min: with 3 and 7, LESS passes up
    /// to 2 and GREATER from 8. WITHIN includes both ends and passes nothing when Min exceeds Max.
    /// NOT_EQUAL falls to the last arm.
    /// </summary>
    public readonly bool IsPassed(int value) => Comparison switch
    {
        ComparisonMode.LESS => value < Min,
        ComparisonMode.LESS_OR_EQUAL => value <= Min,
        ComparisonMode.EQUAL => value == Min,
        ComparisonMode.GREATER => value > Max,
        ComparisonMode.GREATER_OR_EQUAL => value >= Max,
        ComparisonMode.WITHIN => Min <= value && value <= Max,
        _ => value != Min,
    };

    /// <summary>EQUAL gives <see cref="Min"/>; otherwise a uniform draw from Min to Max, Max itself only when inclusive.</summary>
    public readonly int GetRandom(bool maxInclusive)
    {
        if (Comparison == ComparisonMode.EQUAL) return Min;
        var end = maxInclusive ? Max + 1 : Max;
        // An empty span yields Min: 3 to 3 exclusive gives 3, while 3 to 5 inclusive draws below
        // 6.
        return end <= Min ? Min : Rng.Range(Min, end);
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "[ConditionalInt Min:{0} Max:{1} Comparison:{2}]", Min, Max, Comparison);
}
