using Engine.Content;
using Engine.Persistence;
using Engine.Runtime;
using Newtonsoft.Json.Linq;
using Vantrel.Common.TSV;
using Vantrel.Utils;

namespace Vantrel.Tools;

/// <summary>Writes a sheet asset back to its content file, as the editor saves an asset after an inspector action.</summary>
public static class SheetAssetFile
{
    private static readonly object Gate = new();

    public static void Write(ContentDatabase content, TSVAsset asset)
    {
        // The content writer leaves out values that content reads with a reader of their own, which would drop every
        // requirement's range; while it writes, ranges go out as their fields { IsRange, min, max }, which content reads.
        lock (Gate)
        {
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(RangeInt).TypeHandle);
            ContentReaders.Unregister(typeof(RangeInt));
            try
            {
                ContentWriter.WriteAsset(content, asset);
            }
            finally
            {
                ContentReaders.Register<RangeInt>(ReadRangeInt);
            }
        }
    }

    // Content's forms of a whole-number range: a number (a fixed value), "min,max" (a range when it has a comma) or its fields.
    private static RangeInt ReadRangeInt(JToken token, ContentReadContext context)
    {
        switch (token.Type)
        {
            case JTokenType.Integer:
                return new RangeInt(token.Value<int>(), false);
            case JTokenType.String:
                var text = token.Value<string>()!;
                var range = new RangeInt();
                range.Parse(text);
                range.IsRange = text.Contains(',');
                if (!range.IsRange) range.max = range.min;
                return range;
            case JTokenType.Object:
                object boxed = new RangeInt();
                context.ReadFields(boxed, (JObject)token);
                return (RangeInt)boxed;
            default:
                context.Error(token, "A whole-number range is a whole number, a \"min,max\" text or { IsRange, min, max }");
                return new RangeInt();
        }
    }
}
