/*
 * Pins the exact results of the helpers that turn amounts, times and ordinals into text and parse
 * text back into values. The host runs under en-US, and tests about decimal separators open a
 * nested de-DE scope that ends with the test. It also captures the log, which tells a silent
 * fallback from a reported error. Most cases sit in tables chosen around the thresholds, so a
 * changed row means a changed text for the player.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class FormattingTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The unit is chosen from the raw value before rounding: K with two decimals from 1000, K with
    /// one from 100000, M from 1000000. Hence 999.6 reads 1000 without a unit, 99999 reads 100.00K
    /// and 999960 reads 1000.0K. The negative row stays plain digits.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(999.6f, "1000")]
    [InlineData(-5000f, "-5000")]
    [InlineData(1000f, "1.00K")]
    [InlineData(1500f, "1.50K")]
    [InlineData(12345f, "12.35K")]
    [InlineData(99999f, "100.00K")]
    [InlineData(100000f, "100.0K")]
    [InlineData(250000f, "250.0K")]
    [InlineData(999960f, "1000.0K")]
    [InlineData(1000000f, "1.0M")]
    [InlineData(2500000f, "2.5M")]
    public void Short_money_format_at_the_thresholds(float value, string expected)
    {
        Assert.Equal(expected, Utilities.ToShortFormat(value));
        Assert.Equal(expected, Vantrel.Idle.WorldBubble.AmountText(value, ""));
    }

    [Fact]
    public void A_piles_amount_text_is_shared_and_kept_while_it_reads_the_same()
    {
        var shown = Vantrel.Idle.WorldBubble.AmountText(12345f, "");
        // 12346 also rounds to 12.35K, so the very same string object must come back. Comparing
        // references, not text, is what shows that no new string was handed out.
        Assert.Same(shown, Vantrel.Idle.WorldBubble.AmountText(12346f, shown));
        // The previous text differs here, yet the same object returns, so the sharing does not
        // depend on the caller passing the old string in.
        Assert.Same(shown, Vantrel.Idle.WorldBubble.AmountText(12345f, "0"));
        Assert.Equal("12.36K", Vantrel.Idle.WorldBubble.AmountText(12360f, shown));
    }

    [Theory]
    [InlineData(1500f, "1,50K")]
    [InlineData(2500000f, "2,5M")]
    public void Short_money_format_uses_the_current_cultures_decimal_comma(float value, string expected)
    {
        // Formats the value under en-US first, so that a text with a dot may already be kept. The
        // later call under de-DE must not hand that one back.
        Vantrel.Idle.WorldBubble.AmountText(value, "");
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, Utilities.ToShortFormat(value));
        Assert.Equal(expected, Vantrel.Idle.WorldBubble.AmountText(value, ""));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234567, "1234567")]
    [InlineData(-12, "-12")]
    public void Resource_values_are_plain_digits(int amount, string expected) =>
        Assert.Equal(expected, Utilities.ToResourceValue(amount));

    /// <summary>
    /// Only the two leading units appear: hours and minutes from one hour up, else minutes and
    /// seconds, else bare seconds. Days are folded into hours, so 1 day and 1 hour give 25. The
    /// unit after the colon is padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 5, 0, "3:05")]
    [InlineData(0, 0, 4, 7, "4:07")]
    [InlineData(0, 0, 0, 9, "9")]
    [InlineData(0, 0, 0, 59, "59")]
    [InlineData(0, 0, 1, 0, "1:00")]
    [InlineData(1, 1, 3, 0, "25:03")]
    [InlineData(1, 0, 3, 0, "24:03")]
    public void Short_timers_show_total_hours_then_minutes_then_seconds(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, Utilities.SpanToTimeShort(new TimeSpan(d, h, m, s)));

    /// <summary>
    /// Seconds are shown beside 10 minutes but dropped at 11. The compact form leaves out a second
    /// unit that is zero, so 2h 0m becomes 2h, while an empty span still reads 0s in both forms.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, 0, "1d 5h", "1d5h")]
    [InlineData(0, 2, 0, 0, "2h 0m", "2h")]
    [InlineData(0, 2, 7, 0, "2h 7m", "2h7m")]
    [InlineData(0, 0, 10, 30, "10m 30s", "10m30s")]
    [InlineData(0, 0, 11, 30, "11m", "11m")]
    [InlineData(0, 0, 5, 0, "5m 0s", "5m")]
    [InlineData(0, 0, 5, 3, "5m 3s", "5m3s")]
    [InlineData(0, 0, 0, 0, "0s", "0s")]
    public void Long_and_compact_timers(int d, int h, int m, int s, string spaced, string compact)
    {
        var span = new TimeSpan(d, h, m, s);
        Assert.Equal(spaced, Utilities.SpanToTime(span));
        Assert.Equal(compact, Utilities.SpanToTimeStatic(span));
    }

    [Fact]
    public void Seconds_are_rounded_to_the_millisecond_before_formatting() =>
        Assert.Equal("1m 0s", Utilities.SpanToTime(59.9996f));

    /// <summary>
    /// The last digit decides, except that numbers ending in 11, 12 or 13 take th, as 111 shows.
    /// Zero and negative numbers get no suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "st")]
    [InlineData(21, "st")]
    [InlineData(101, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(111, "th")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void Ordinal_suffixes(int num, string expected) => Assert.Equal(expected, Utilities.GetOrdinalString(num));

    [Fact]
    public void Hex_colours()
    {
        // The two helpers expect alpha at opposite ends: GetColor in the highest byte, GetColor32
        // in the lowest. The middle bytes 33, DB and 47 are 51, 219 and 71 in both calls.
        Assert.Equal(new Color(51 / 255f, 219 / 255f, 71 / 255f, 1), Utilities.GetColor(0xFF33DB47));
        Assert.Equal(new Color(51 / 255f, 219 / 255f, 71 / 255f, 128 / 255f), Utilities.GetColor32(0x33DB4780));
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2e1 ", -20f)]
    [InlineData("1,5", 9f)]
    [InlineData("", 9f)]
    public void Floats_parse_in_the_invariant_culture(string text, float expected)
    {
        // The German culture would read 1,5 as one and a half. The fallback of 9 shows that the
        // current culture is ignored and that the comma is not skipped as a group separator
        // either, which would give 15.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, Utilities.ToFloat(text, 9f));
    }

    /// <summary>
    /// The fallback counts only for null or empty text. Any other word, such as yes, is false even
    /// when the fallback is true.
    /// </summary>
    [Theory]
    [InlineData("True", false, true)]
    [InlineData("yes", true, false)]
    [InlineData("", true, true)]
    [InlineData(null, false, false)]
    public void Flags_are_true_only_for_true(string? text, bool fallback, bool expected) =>
        Assert.Equal(expected, Utilities.ToBool(text, fallback));

    [Fact]
    public void Whole_numbers_enums_and_arrays_fall_back_per_piece()
    {
        // An empty piece becomes 0 and keeps its place, so later values do not shift. Empty text
        // as a whole gives null, not an empty array.
        Assert.Equal(new[] { 1, 0, 3 }, Utilities.ToIntArray("1,,3"));
        Assert.Null(Utilities.ToIntArray(""));
        Assert.Equal(7, Utilities.ToInt("x", 7));
        // 300 does not fit in a byte, so the fallback is returned instead of a wrapped value of
        // 44.
        Assert.Equal((byte)9, Utilities.ToByte("300", 9));
        Assert.Equal(Utilities.ZTest.Less, Utilities.ToEnum("less", Utilities.ZTest.Always));
        Assert.Equal(Utilities.ZTest.Always, Utilities.ToEnum("2", Utilities.ZTest.Always));
    }

    [Fact]
    public void Vector_try_parse_needs_enough_pieces_and_zeroes_on_failure()
    {
        var v4 = new Vector4(1, 1, 1, 1);
        Assert.False(Utilities.TryParse("1,2,3", ref v4));
        // Failure overwrites the caller's vector with zeros, so its earlier value cannot be relied
        // on afterwards.
        Assert.Equal(Vector4.Zero, v4);
        var v3 = Vector3.One;
        Assert.True(Utilities.TryParse("1.5,2,3,4,5", ref v3));
        Assert.Equal(new Vector3(1.5f, 2, 3), v3);
        // ToVector3 uses its fallback for empty text only; text with too few pieces throws.
        // Surplus pieces, as in the call above, are ignored.
        Assert.Throws<IndexOutOfRangeException>(() => Utilities.ToVector3("1,2", Vector3.One));
        Assert.Equal(Vector3.One, Utilities.ToVector3("", Vector3.One));
    }

    /// <summary>
    /// A status line needs a reason phrase after the code, so the bare 404 line is refused. Both
    /// failures return 0 and log an error.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 404 Not Found", 404, null)]
    [InlineData("HTTP/1.1 404", 0, "invalid response status: HTTP/1.1 404")]
    [InlineData("HTTP/1.1 abc Fine", 0, "invalid response code: abc")]
    public void Response_codes_parse_from_status_lines(string line, int expected, string? error)
    {
        Assert.Equal(expected, Utilities.ParseResponseCode(line));
        // Without an expected error the whole log must be empty; otherwise the message must appear
        // exactly once.
        Assert.Equal(error is null ? 0 : 1, error is null ? _f.Logs.Entries.Count : _f.Count(error, LogLevel.Error));
    }
}
