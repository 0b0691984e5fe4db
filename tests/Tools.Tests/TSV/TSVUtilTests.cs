/*
 * Covers parsing text into a TSVTable, writing it back, and growing a table by hand. Parse takes
 * the first line as the header and splits cells by a delimiter pattern; Stringify is its
 * counterpart, and sheets with CRLF breaks must come back unchanged. Rows flattens a table so that
 * a whole result fits in one expected string.
 */
using Vantrel.Common.TSV;

namespace Tools.Tests.TSV;

public class TSVUtilTests
{
    /// <summary>
    /// Missing cells print as "null", which keeps them apart from empty ones: a short line gives
    /// "a,null", a lone tab gives ",".
    /// </summary>
    private static string Rows(TSVTable table) =>
        string.Join(" | ", table.Select(r => string.Join(",", r.Select(c => c ?? "null"))));

    /// <summary>
    /// A column with an empty header is dropped along with its cells, so x disappears from the
    /// first case. LF followed by CR counts as one break. A blank line between rows becomes a row
    /// with one empty cell and nulls after it, while blank lines at the end vanish.
    /// </summary>
    [Theory]
    [InlineData("name\t\tcost\na\tx\t3", "name,cost", "a,3")]
    [InlineData("id\tcost\r\na\t1\r\nb\t2", "id,cost", "a,1 | b,2")]
    [InlineData("id\tcost\n\ra\t1\rb\t2", "id,cost", "a,1 | b,2")]
    [InlineData("id\tcost\r\n\r\na\t1", "id,cost", ",null | a,1")]
    [InlineData("id\tcost\na", "id,cost", "a,null")]
    [InlineData("id\tcost\na\t1\r\n", "id,cost", "a,1")]
    [InlineData("id\tcost\na\t1\n\n\r\n", "id,cost", "a,1")]
    [InlineData("id\tjson\nx\t{\"a\":\"b\\\\c\"}", "id,json", "x,{\"a\":\"b\\\\c\"}")]
    [InlineData("id\tcost", "id,cost", "")]
    [InlineData("id\tcost\n\t", "id,cost", ",")]
    public void Parses_lines_cells_and_dropped_columns(string text, string header, string rows)
    {
        var table = TSVUtil.Parse(text, "\t");
        Assert.Equal(header, string.Join(",", table.Header));
        Assert.Equal(rows, Rows(table));
    }

    [Theory]
    [InlineData("\t")]
    [InlineData("\\t")]
    [InlineData(";")]
    [InlineData("[;|]")]
    public void Delimiter_is_a_pattern(string delimiter)
    {
        // The tab character does not contain the letter t, so it needs its own check; the
        // backslash form is caught by Contains.
        var text = delimiter.Contains('t') || delimiter == "\t" ? "a\tb\n1\t2" : "a;b\n1;2";
        var table = TSVUtil.Parse(text, delimiter);
        Assert.Equal("a,b", string.Join(",", table.Header));
        Assert.Equal("1,2", Rows(table));
    }

    /// <summary>
    /// The second pattern is a character class for the same tab, so the width check is tried with
    /// both a plain and a regex delimiter.
    /// </summary>
    [Theory]
    [InlineData("\t")]
    [InlineData("[\t]")]
    public void A_line_wider_than_the_header_fails(string delimiter)
    {
        Assert.Throws<IndexOutOfRangeException>(() => TSVUtil.Parse("id\tcost\na\t1\t2", delimiter));
    }

    [Fact]
    public void A_column_named_twice_fails()
    {
        Assert.Throws<ArgumentException>(() => TSVUtil.Parse("id\tid\na\tb", "\t"));
    }

    [Fact]
    public void Stringify_writes_header_and_rows_with_crlf_between_and_nothing_escaped()
    {
        var table = new TSVTable(new[] { "id", "cost" });
        table.AddRow(new[] { "a\"b", "12" });
        // A null cell is written as empty text, so the last line ends with its tab.
        table.AddRow(new string?[] { "c", null });
        Assert.Equal("id\tcost\r\na\"b\t12\r\nc\t", TSVUtil.Stringify(table, "\t"));
        Assert.Equal("rows: 2, cols: 2", table.ToString());
    }

    /// <summary>
    /// Cells stay text, so 00 and 07 keep their leading zeros. The blank line in the single-column
    /// sheet must survive as a row, as must the empty last cell of the final case.
    /// </summary>
    [Theory]
    [InlineData("name\tlevel_id\trequirement_id\tjson\r\nDesk\t0\t1\t{\"Type\":3,\"Id\":\"it's $5\"}")]
    [InlineData("id\tcost\r\nnone\t12\r\nshelf_a\t7")]
    [InlineData("a\r\n\r\nb")]
    [InlineData("a\tb\tc\r\n00\t7\t07\r\n99\t0\tStationDef1\r\nStationDef1\t1\t")]
    public void Round_trips_a_sheet(string text)
    {
        Assert.Equal(text, TSVUtil.Stringify(TSVUtil.Parse(text, "\t"), "\t"));
    }

    [Fact]
    public void Tables_grow_columns_for_longer_rows()
    {
        // The first inner array becomes the header. Adding the two-cell row widens the table to 2
        // columns and pads the earlier row with null.
        var table = new TSVTable(new string?[][] { new string?[] { "a" } });
        table.AddRow(new string?[] { "1" });
        table.AddRow(new string?[] { "2", "x" });
        Assert.Equal("1,null | 2,x", Rows(table));
        Assert.Equal(2, table.Cols);
        // The one value given fills the new column in both rows.
        table.AddColumn(new string?[] { "p" });
        Assert.Equal("1,null,p | 2,x,p", Rows(table));
        Assert.Equal(3, table.Cols);
    }

    [Fact]
    public void Escape_quotes_puts_a_backslash_before_each()
    {
        Assert.Equal("{\\\"a\\\":1}", TSVUtil.EscapeQuotes("{\"a\":1}"));
    }
}
