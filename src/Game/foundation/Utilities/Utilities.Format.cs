/*
 * Turns numbers, time spans and colours into display or engine form, and turns configuration-style
 * strings back into typed values. Number and time text follows the current culture. On the parsing
 * side ToFloat and the TryParse overloads read the invariant culture, while the integer converters
 * and ToVector2, ToVector3 and ToVector4 read the current one. Null or empty text gives the
 * caller's default; malformed text also gives it in the number and enum converters, but throws in
 * the vector ones. ParseCurrent and TryParseFloats hold that difference: the first throws, the
 * second reports false.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Vantrel.Utils;

public static partial class Utilities
{
    public const string TRUE = "true";

    /// <summary>Money and experience in short form, in the current culture: 1.0M, 250.0K, 12.35K, 999.</summary>
    public static string ToShortFormat(float value)
    {
        var culture = CultureInfo.CurrentCulture;
        // Largest threshold first, because a value in the millions would also pass the tests
        // below: 250000 fails this one, passes the next and becomes 250000 / 1000 = 250.0K.
        // Negative amounts pass none of them and print in full.
        if (value >= 1000000f) return string.Format(culture, "{0:0.0}M", value / 1000000f);
        if (value >= 100000f) return string.Format(culture, "{0:0.0}K", value / 1000f);
        if (value >= 1000f) return string.Format(culture, "{0:0.00}K", value / 1000f);
        return string.Format(culture, "{0:0}", value);
    }

    /// <summary>Writes <see cref="ToShortFormat"/>'s text into <paramref name="destination"/>; false when it does not fit.</summary>
    public static bool TryWriteShortFormat(float value, Span<char> destination, out int written)
    {
        // The thresholds and formats must stay the same as in ToShortFormat, or the two would show
        // different text for one amount. The interpolated text is formatted straight into the span
        // without building a string; when it does not fit, written is 0.
        var culture = CultureInfo.CurrentCulture;
        if (value >= 1000000f) return destination.TryWrite(culture, $"{value / 1000000f:0.0}M", out written);
        if (value >= 100000f) return destination.TryWrite(culture, $"{value / 1000f:0.0}K", out written);
        if (value >= 1000f) return destination.TryWrite(culture, $"{value / 1000f:0.00}K", out written);
        return destination.TryWrite(culture, $"{value:0}", out written);
    }

    /// <summary>
    /// The final 0 in the pattern forces a digit, so an amount of 0 shows "0" and not an empty
    /// string. There is no group separator, and numbers longer than the pattern still print whole.
    /// </summary>
    public static string ToResourceValue(int amount) => amount.ToString("######0", CultureInfo.CurrentCulture).Trim();

    /// <summary>"h:mm" from one hour (total hours, days included), "m:ss" from one minute, else the bare seconds.</summary>
    public static string SpanToTimeShort(TimeSpan span)
    {
        var culture = CultureInfo.CurrentCulture;
        // The cast drops the fraction and keeps days as hours: 1 day, 2 hours and 5 minutes gives
        // 26 and prints "26:05".
        var totalHours = (long)span.TotalHours;
        if (totalHours > 0) return string.Format(culture, "{0}:{1:00}", totalHours, span.Minutes);
        if (span.Minutes > 0) return string.Format(culture, "{0}:{1:00}", span.Minutes, span.Seconds);
        return span.Seconds.ToString(culture);
    }

    /// <summary>
    /// Shows the two largest units. Days, Hours and Minutes are the parts of the span, not totals,
    /// so each test relies on the ones above having ruled out larger units. From 11 minutes the
    /// seconds are dropped: "10m 59s" is followed by "11m".
    /// </summary>
    public static string SpanToTime(TimeSpan span)
    {
        var c = CultureInfo.CurrentCulture;
        if (span.Days >= 1) return string.Format(c, "{0}d {1}h", span.Days, span.Hours);
        if (span.Hours >= 1) return string.Format(c, "{0}h {1}m", span.Hours, span.Minutes);
        if (span.Minutes >= 11) return string.Format(c, "{0}m", span.Minutes);
        if (span.Minutes >= 1) return string.Format(c, "{0}m {1}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0}s", span.Seconds);
    }

    /// <summary>
    /// Rounds to whole milliseconds first, since the other overload cuts off fractions of a second:
    /// 59.9996 becomes 60000 ms and shows "1m 0s", not "59s".
    /// </summary>
    public static string SpanToTime(float SECONDS) =>
        SpanToTime(TimeSpan.FromMilliseconds(Math.Round(SECONDS * 1000.0, MidpointRounding.AwayFromZero)));

    /// <summary>
    /// A tighter SpanToTime: no space between units, and a zero second unit is left out, so 2 hours
    /// gives "2h" and 5 minutes "5m". Days keep their hours even at zero: "1d0h".
    /// </summary>
    public static string SpanToTimeStatic(TimeSpan span)
    {
        var c = CultureInfo.CurrentCulture;
        if (span.Days >= 1) return string.Format(c, "{0}d{1}h", span.Days, span.Hours);
        if (span.Hours >= 1)
            return span.Minutes == 0 ? string.Format(c, "{0}h", span.Hours) : string.Format(c, "{0}h{1}m", span.Hours, span.Minutes);
        if (span.Minutes >= 1)
            return span.Minutes >= 11 || span.Seconds == 0
                ? string.Format(c, "{0}m", span.Minutes)
                : string.Format(c, "{0}m{1}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0}s", span.Seconds);
    }

    /// <summary>
    /// Returns only the suffix, without the number; zero and negative numbers have none.
    /// </summary>
    public static string GetOrdinalString(int num)
    {
        if (num < 1) return "";
        // The last two digits are checked before the last one, because 11 to 13 break the pattern:
        // 112 leaves 12 and gives "th", while 122 leaves 22, then 2, and gives "nd".
        var hundred = num % 100;
        if (hundred is >= 11 and <= 13) return "th";
        return (num % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

    /// <summary>
    /// Reads 0xRRGGBB and is always opaque; bits above the lower 24 are masked away. 0xFF8000 gives
    /// red 1, green 128 / 255, blue 0.
    /// </summary>
    public static Color GetColor(uint HEX) =>
        new(((HEX >> 16) & 0xFF) / 255f, ((HEX >> 8) & 0xFF) / 255f, (HEX & 0xFF) / 255f, 1f);

    /// <summary>
    /// Reads 0xRRGGBBAA, with alpha in the lowest byte. A six-digit value does not fit here:
    /// 0xFF8000 would be read as red 0, green 1, blue 128 / 255, alpha 0.
    /// </summary>
    public static Color GetColor32(uint HEX) =>
        new(((HEX >> 24) & 0xFF) / 255f, ((HEX >> 16) & 0xFF) / 255f, ((HEX >> 8) & 0xFF) / 255f, (HEX & 0xFF) / 255f);

    public static string ToString(object? obj) => obj?.ToString() ?? "";

    // ---- parsing ------------------------------------------------------------------------------

    public static string? ToStringDefault(string? NODE, string? DEFAULT) => string.IsNullOrEmpty(NODE) ? DEFAULT : NODE;

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine. Group separators are not
    /// accepted, so "1,5" gives DEFAULT.
    /// </summary>
    public static float ToFloat(string? NODE, float DEFAULT) =>
        !string.IsNullOrEmpty(NODE) && float.TryParse(NODE, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : DEFAULT;

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted; a fraction or a number outside the int
    /// range gives DEFAULT.
    /// </summary>
    public static int ToInt(string? NODE, int DEFAULT) =>
        !string.IsNullOrEmpty(NODE) && int.TryParse(NODE, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : DEFAULT;

    public static uint ToUInt(string? NODE, uint DEFAULT) =>
        !string.IsNullOrEmpty(NODE) && uint.TryParse(NODE, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : DEFAULT;

    /// <summary>
    /// The range check is part of the parse: "256" and "-1" give DEFAULT and do not wrap.
    /// </summary>
    public static byte ToByte(string? NODE, byte DEFAULT) =>
        !string.IsNullOrEmpty(NODE) && byte.TryParse(NODE, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : DEFAULT;

    /// <summary>
    /// DEFAULT covers only missing text. Anything present that is not "true" in some casing is
    /// false, including "1" and " true" with its space.
    /// </summary>
    public static bool ToBool(string? NODE, bool DEFAULT) =>
        string.IsNullOrEmpty(NODE) ? DEFAULT : NODE.ToLower(CultureInfo.CurrentCulture) == TRUE;

    /// <summary>
    /// A bad or empty piece becomes 0 and keeps its place, so later indexes do not shift: "4,,x"
    /// gives 4, 0, 0. Missing text gives null, not an empty array.
    /// </summary>
    public static int[]? ToIntArray(string? NODE)
    {
        if (string.IsNullOrEmpty(NODE)) return null;
        var pieces = NODE.Split(',');
        var result = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++) result[i] = ToInt(pieces[i], 0);
        return result;
    }

    /// <summary>
    /// DEFAULT stands in only for missing text. The text must hold at least two numbers, since a
    /// missing or malformed piece throws; pieces past the second are ignored. ToVector3 and
    /// ToVector4 follow the same rule with three and four.
    /// </summary>
    public static Vector2 ToVector2(string? NODE, Vector2 DEFAULT)
    {
        if (string.IsNullOrEmpty(NODE)) return DEFAULT;
        var p = NODE.Split(',');
        return new Vector2(ParseCurrent(p[0]), ParseCurrent(p[1]));
    }

    public static Vector3 ToVector3(string? NODE, Vector3 DEFAULT)
    {
        if (string.IsNullOrEmpty(NODE)) return DEFAULT;
        var p = NODE.Split(',');
        return new Vector3(ParseCurrent(p[0]), ParseCurrent(p[1]), ParseCurrent(p[2]));
    }

    public static Vector4 ToVector4(string? NODE, Vector4 DEFAULT)
    {
        if (string.IsNullOrEmpty(NODE)) return DEFAULT;
        var p = NODE.Split(',');
        return new Vector4(ParseCurrent(p[0]), ParseCurrent(p[1]), ParseCurrent(p[2]), ParseCurrent(p[3]));
    }

    /// <summary>
    /// The text holds three Euler angles, not four quaternion components. Malformed text throws out
    /// of ToVector3; the zero vector passed there is never returned, as empty text has already been
    /// handled.
    /// </summary>
    public static Quaternion ToQuaternion(string? NODE, Quaternion DEFAULT) =>
        string.IsNullOrEmpty(NODE) ? DEFAULT : EulerMath.FromEuler(ToVector3(NODE, Vector3.Zero));

    public static Color ToColor(string? NODE, Color DEFAULT)
    {
        if (string.IsNullOrEmpty(NODE)) return DEFAULT;
        // Hex is tried first, and only text it rejects is looked up as a name, in any casing.
        // Unknown names end at DEFAULT.
        if (Color.TryParseHex(NODE, out var color)) return color;
        return NODE.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "clear" => Color.Clear,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "gray" or "grey" => Color.Gray,
            _ => DEFAULT,
        };
    }

    public static T ToEnum<T>(string? NODE, T DEFAULT) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(NODE)) return DEFAULT;
        // Comparing with the declared names keeps out what Enum.TryParse would accept, such as "3"
        // or a comma-separated list; those give DEFAULT. If two names differ only in casing, the
        // first listed wins.
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, NODE, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        return DEFAULT;
    }

    /// <summary>
    /// The vector is overwritten on failure too, with zero, so a caller cannot preload it with a
    /// fallback. The other two overloads do the same.
    /// </summary>
    public static bool TryParse(string? text, ref Vector2 vector)
    {
        Span<float> v = stackalloc float[2];
        var ok = TryParseFloats(text, v);
        vector = ok ? new Vector2(v[0], v[1]) : Vector2.Zero;
        return ok;
    }

    public static bool TryParse(string? text, ref Vector3 vector)
    {
        Span<float> v = stackalloc float[3];
        var ok = TryParseFloats(text, v);
        vector = ok ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
        return ok;
    }

    public static bool TryParse(string? text, ref Vector4 vector)
    {
        Span<float> v = stackalloc float[4];
        var ok = TryParseFloats(text, v);
        vector = ok ? new Vector4(v[0], v[1], v[2], v[3]) : Vector4.Zero;
        return ok;
    }

    /// <summary>
    /// Takes the second of the space-separated pieces: "HTTP/1.1 200 OK" gives 200. At least three
    /// pieces are required, so a line without a reason phrase is logged and gives 0, the result for
    /// every rejected line.
    /// </summary>
    public static int ParseResponseCode(string statusLine)
    {
        var pieces = statusLine.Split(' ');
        if (pieces.Length < 3)
        {
            Log.Error("invalid response status: " + statusLine);
            return 0;
        }
        if (!int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.CurrentCulture, out var code))
        {
            Log.Error("invalid response code: " + pieces[1]);
            return 0;
        }
        return code;
    }

    private static float ParseCurrent(string piece) =>
        float.Parse(piece, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);

    /// <summary>
    /// The span's length sets how many numbers are needed; extra pieces are ignored, so "1,2,3"
    /// fills a two-element span with 1 and 2. On false the span may be partly filled, which is why
    /// callers use it only on true.
    /// </summary>
    private static bool TryParseFloats(string? text, Span<float> values)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split(',');
        if (pieces.Length < values.Length) return false;
        for (var i = 0; i < values.Length; i++)
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return false;
        return true;
    }
}
