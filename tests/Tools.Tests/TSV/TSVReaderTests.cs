/*
 * Pins down how TSVReader turns cell text into numbers, truth values and strings. Tests parse a
 * small sheet with TSVUtil, wrap the table in a reader, and ask for a cell by column name and
 * zero-based row. An absent column gives the type's default, while a present cell that cannot be
 * converted throws.
 */
using System.Globalization;
using Vantrel.Common.TSV;

namespace Tools.Tests.TSV;

public class TSVReaderTests
{
    private static TSVReader Sheet(string cost) => TSVReader.Read(TSVUtil.Parse("id\tcost\tflag\na\t" + cost + "\tTrue", "\t"));

    /// <summary>
    /// 16777217 is 2^24 + 1, which a float cannot hold: going through one would give 16777216. The
    /// comma in 1,250 is a thousands separator.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("12.5", 12)]
    [InlineData("13.5", 14)]
    [InlineData(" 7 ", 7)]
    [InlineData("-3", -3)]
    [InlineData("1,250", 1250)]
    [InlineData("1e3", 1000)]
    [InlineData("16777217", 16777217)]
    [InlineData("2147483647", 2147483647)]
    public void Reads_whole_numbers_rounding_halves_to_even(string cell, int expected)
    {
        Assert.Equal(expected, Sheet(cell).Get<int>("cost", 0));
    }

    [Fact]
    public void Reads_the_same_on_a_comma_decimal_machine()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Under German rules the dot groups digits, so 12.5 would be read as 125 if the reader
            // followed the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(12, Sheet("12.5").Get<int>("cost", 0));
            Assert.Equal(0.25f, Sheet("0.25").Get<float>("cost", 0));
        }
        finally
        {
            // Restored even when an assertion fails, so later tests on this thread do not inherit
            // the German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData(" false ", false)]
    [InlineData("TRUE", true)]
    public void Reads_truth_values_in_any_case(string cell, bool expected)
    {
        var reader = TSVReader.Read(TSVUtil.Parse("flag\n" + cell, "\t"));
        Assert.Equal(expected, reader.Get<bool>("flag", 0));
    }

    [Fact]
    public void Absent_columns_read_as_defaults_and_trailing_blanks_in_the_id_are_ignored()
    {
        var reader = Sheet("5");
        Assert.Equal(5, reader.Get<int>("cost  ", 0));
        Assert.Equal(0, reader.Get<int>("price", 0));
        Assert.Equal(0f, reader.Get<float>("price", 0));
        Assert.False(reader.Get<bool>("price", 0));
        Assert.Null(reader.Get<string>("price", 0));
        Assert.Equal("a", reader.Get<string>("id", 0));
        Assert.Equal(1, reader.Length);
        Assert.Equal(0, TSVReader.Read((TSVTable?)null).Length);
    }

    /// <summary>
    /// Blanks are trimmed from the requested name but not from the header, so "cost " in the sheet
    /// does not match and the result is 0 rather than 3.
    /// </summary>
    [Fact]
    public void A_header_with_a_trailing_blank_is_not_found_by_its_bare_name()
    {
        var reader = TSVReader.Read(TSVUtil.Parse("cost \n3", "\t"));
        Assert.Equal(0, reader.Get<int>("cost", 0));
    }

    /// <summary>
    /// An empty cell is an error here, unlike an absent column, which reads as 0. 1e12 is a valid
    /// number but too large for an int.
    /// </summary>
    [Theory]
    [InlineData("", typeof(FormatException))]
    [InlineData("abc", typeof(FormatException))]
    [InlineData("1e12", typeof(OverflowException))]
    public void Cells_that_are_no_number_fail(string cell, Type kind)
    {
        Assert.IsType(kind, Record.Exception(() => Sheet(cell).Get<int>("cost", 0)));
    }

    [Fact]
    public void Types_without_a_conversion_and_rows_outside_fail()
    {
        var reader = Sheet("5");
        var e = Assert.Throws<Exception>(() => reader.Get<DayOfWeek>("cost ", 0));
        // The message shows the name after trimming: "cost " was requested and "cost" is reported.
        Assert.Equal("Header cost is not supported yet. Use more cases.", e.Message);
        Assert.Throws<ArgumentException>(() => reader.Get<Enum>("id", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.Get<int>("cost", 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.Get<int>("cost", -1));
    }
}
