using Engine;
using Newtonsoft.Json.Linq;

namespace Vantrel.Utils;

/// <summary>
/// How content writes ranges: a number (a fixed value), a text "min,max" read by the ranges' own parse (a range
/// when it has a comma), or the fields { "IsRange", "min", "max" }.
/// </summary>
internal static class RangeContent
{
    public static Range ReadRange(JToken token, ContentReadContext context)
    {
        var range = new Range();
        switch (token.Type)
        {
            case JTokenType.Integer or JTokenType.Float:
                return new Range(token.Value<float>(), false);
            case JTokenType.String:
                var text = token.Value<string>()!;
                range.Parse(text);
                if (!text.Contains(',')) range.max = range.min;
                range.IsRange = text.Contains(',');
                return range;
            case JTokenType.Object:
                object boxed = range;
                context.ReadFields(boxed, (JObject)token);
                return (Range)boxed;
            default:
                context.Error(token, "A range is a number, a \"min,max\" text or { IsRange, min, max }");
                return range;
        }
    }

    public static RangeInt ReadRangeInt(JToken token, ContentReadContext context)
    {
        var range = new RangeInt();
        switch (token.Type)
        {
            case JTokenType.Integer:
                return new RangeInt(token.Value<int>(), false);
            case JTokenType.String:
                var text = token.Value<string>()!;
                range.Parse(text);
                if (!text.Contains(',')) range.max = range.min;
                range.IsRange = text.Contains(',');
                return range;
            case JTokenType.Object:
                object boxed = range;
                context.ReadFields(boxed, (JObject)token);
                return (RangeInt)boxed;
            default:
                context.Error(token, "A whole-number range is a whole number, a \"min,max\" text or { IsRange, min, max }");
                return range;
        }
    }
}
