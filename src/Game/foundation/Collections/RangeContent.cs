/*
 * Turns a content token into a Range or RangeInt through one shared routine. Read picks the form
 * from the token type and hands numbers and texts to the caller's delegates, while objects are
 * filled field by field. An unsupported token is reported to the context and yields a default
 * value.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Vantrel.Utils;

/// <summary>
/// How content writes ranges: a number (a fixed value), a text "min,max" read by the ranges' own parse (a range
/// when it has a comma), or the fields { "IsRange", "min", "max" }.
/// </summary>
internal static class RangeContent
{
    public static Range ReadRange(JToken token, ContentReadContext context) =>
        Read(token, context, wholeNumbers: false,
            number => new Range(number.Value<float>(), false),
            (text, isRange) =>
            {
                var range = new Range();
                range.Parse(text);
                // Parse never leaves max below min, but "-3" on a new range leaves max at 0; this
                // brings both ends to -3.
                if (!isRange) range.max = range.min;
                range.IsRange = isRange;
                return range;
            },
            "A range is a number, a \"min,max\" text or { IsRange, min, max }");

    public static RangeInt ReadRangeInt(JToken token, ContentReadContext context) =>
        Read(token, context, wholeNumbers: true,
            number => new RangeInt(number.Value<int>(), false),
            (text, isRange) =>
            {
                var range = new RangeInt();
                range.Parse(text);
                if (!isRange) range.max = range.min;
                range.IsRange = isRange;
                return range;
            },
            "A whole-number range is a whole number, a \"min,max\" text or { IsRange, min, max }");

    private static T Read<T>(JToken token, ContentReadContext context, bool wholeNumbers, Func<JToken, T> fromNumber,
        Func<string, bool, T> fromText, string problem) where T : struct
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
            // With wholeNumbers set, a fractional number skips this case and ends in the error
            // branch.
            case JTokenType.Float when !wholeNumbers:
                return fromNumber(token);
            case JTokenType.String:
                var text = token.Value<string>()!;
                return fromText(text, text.Contains(','));
            case JTokenType.Object:
                // ReadFields takes an object, so the struct is boxed once and unboxed afterwards;
                // otherwise the fields would be written to a lost copy.
                object boxed = new T();
                context.ReadFields(boxed, (JObject)token);
                return (T)boxed;
            default:
                context.Error(token, problem);
                return new T();
        }
    }
}
