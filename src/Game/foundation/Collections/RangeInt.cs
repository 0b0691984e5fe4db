/*
 * Holds an authored whole number as a fixed value or a span, with IsRange choosing which. Content
 * reaches it through the reader registered in the static constructor, which uses Parse for text.
 * Drawing and interpolation return min when the value is fixed.
 */
using System.Globalization;
using Engine;

namespace Vantrel.Utils;

/// <summary>An authored whole number that is either fixed (<see cref="min"/>) or a random range.</summary>
[Serializable]
public struct RangeInt
{
    public bool IsRange;
    public int min;
    public int max;

    static RangeInt() => ContentReaders.Register<RangeInt>((token, context) => RangeContent.ReadRangeInt(token, context));

    public RangeInt(int min, int max, bool isRange)
    {
        IsRange = isRange;
        this.min = min;
        this.max = max;
    }

    public RangeInt(int val, bool isRange) : this(val, val, isRange)
    {
    }

    /// <summary>
    /// A leftover max counts only for a range: 0 with max 5 passes when fixed and fails as a range.
    /// </summary>
    public readonly bool IsZeroOrLess => min <= 0 && (max <= 0 || !IsRange);

    public readonly int Range => max - min;

    public readonly bool IsInRange(int value) => IsRange ? min <= value && value <= max : value == min;

    public readonly int GetValue(float percent)
    {
        if (!IsRange || percent <= 0) return min;
        if (percent >= 1) return max;
        // Ties go to the even number: 0 to 5 at 0.5 is 2.5 and gives 2.
        return (int)MathF.Round(min + (float)(max - min) * percent, MidpointRounding.ToEven);
    }

    public readonly int GetRandom(bool maxInclusive)
    {
        if (!IsRange) return min;
        // Adding 1 brings max itself into the draw, so an inclusive 1 to 3 is requested as 1 and
        // 4.
        return Rng.Range(min, maxInclusive ? max + 1 : max);
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "[RangeInt IsRange:{0} {1} -> {2} ]", IsRange, min, max);

    /// <summary>Reads "min,max" in the invariant culture; a bad piece reads 0; max is raised to min.</summary>
    public bool Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        var pieces = text.Split(',');
        min = ParsePiece(pieces[0]);
        if (pieces.Length > 1) max = ParsePiece(pieces[1]);
        max = Math.Max(min, max);
        return true;
    }

    private static int ParsePiece(string piece) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}
