/*
 * Holds an authored float as a fixed value or a span, with IsRange choosing which. The value
 * queries answer from min alone when IsRange is false, so max is then ignored. The static
 * constructor registers RangeContent.ReadRange as the type's content reader, and that reader calls
 * back into Parse for text.
 */
using System.Globalization;
using Engine;

namespace Vantrel.Utils;

/// <summary>An authored float that is either fixed (<see cref="min"/>) or a random range.</summary>
[Serializable]
public struct Range
{
    public bool IsRange;
    public float min;
    public float max;

    static Range() => ContentReaders.Register<Range>((token, context) => RangeContent.ReadRange(token, context));

    public Range(float min, float max, bool isRange)
    {
        IsRange = isRange;
        this.min = min;
        this.max = max;
    }

    public Range(float val, bool isRange) : this(val, val, isRange)
    {
    }

    public readonly float GetValue(float percent)
    {
        if (!IsRange || percent <= 0) return min;
        // Linear between the ends: 2 to 6 at 0.25 gives 3.
        return percent >= 1 ? max : min + (max - min) * percent;
    }

    public readonly bool IsWithinBounds(float value) => IsRange ? min <= value && value <= max : value == min;

    public readonly float GetRandom() => IsRange ? Rng.Range(min, max) : min;

    public readonly float GetClamped(float value) => !IsRange || value < min ? min : Math.Min(value, max);

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "[Range IsRange:{0} {1} -> {2}]", IsRange, min, max);

    /// <summary>Reads "min,max" in the invariant culture; a bad piece reads 0; max is raised to min.</summary>
    public bool Parse(string? text)
    {
        // Empty text leaves the fields as they were and still counts as success.
        if (string.IsNullOrEmpty(text)) return true;
        var pieces = text.Split(',');
        min = ParsePiece(pieces[0]);
        if (pieces.Length > 1) max = ParsePiece(pieces[1]);
        // "5,2" ends as 5 to 5. IsRange is not touched, so the caller sets it.
        max = Math.Max(min, max);
        return true;
    }

    private static float ParsePiece(string piece) =>
        float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
}
