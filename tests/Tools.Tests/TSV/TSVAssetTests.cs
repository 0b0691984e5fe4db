/*
 * Exercises the paste, copy and event behaviour of TSVAsset through a small subclass. Paste parses
 * the text and runs the subclass's Process, which reads rows through Read; OnUpdated fires once
 * that has succeeded. A failure at either stage must leave the text, the table and the rows as
 * they were.
 */
using Engine.Diagnostics;
using Vantrel.Common.TSV;

namespace Tools.Tests.TSV;

public class TSVAssetTests
{
    private sealed class CostSheet : TSVAsset
    {
        public List<(string? Id, int Cost)> Costs = new();

        protected override void Process()
        {
            var reader = Read();
            var list = new List<(string?, int)>();
            // Rows collect in a local list and reach Costs after the loop, so a cell that fails to
            // convert leaves the previous Costs in place.
            for (var row = 0; row < reader.Length; row++) list.Add((reader.Get<string>("id", row), reader.Get<int>("cost", row)));
            Costs = list;
        }
    }

    [Fact]
    public void A_paste_imports_every_row_and_announces_it()
    {
        var sheet = new CostSheet();
        var updates = 0;
        sheet.OnUpdated.AddListener(() => updates++);
        sheet.Paste("id\tcost\r\na\t12.5\r\nb\t13.5\r\n");
        Assert.Equal(new[] { ("a", 12), ("b", 14) }, sheet.Costs.Select(c => (c.Id!, c.Cost)).ToArray());
        Assert.Equal(1, updates);
        Assert.Equal(2, sheet.Table!.Rows);
        // Copy returns the cell text, so 12.5 survives although Costs holds 12. The final line
        // break is dropped.
        Assert.Equal("id\tcost\r\na\t12.5\r\nb\t13.5", sheet.Copy());
    }

    /// <summary>
    /// The first and last sheets fail while parsing, by a line too wide and a repeated column; the
    /// middle one fails later, when Process converts "lots".
    /// </summary>
    [Theory]
    [InlineData("id\tcost\na\t1\t2")]
    [InlineData("id\tcost\na\tlots")]
    [InlineData("id\tid\na\tb")]
    public void A_failed_paste_reports_the_cause_and_leaves_the_asset_as_it_was(string bad)
    {
        var sheet = new CostSheet();
        sheet.Paste("id\tcost\na\t1");
        var (tsv, table) = (sheet.tsv, sheet.Table);
        var e = Assert.Throws<Exception>(() => sheet.Paste(bad));
        Assert.StartsWith("Something is wrong on spreadsheet:\n", e.Message);
        Assert.Same(tsv, sheet.tsv);
        Assert.Same(table, sheet.Table);
        Assert.Equal(("a", 1), sheet.Costs.Single());
    }

    [Fact]
    public void An_empty_paste_changes_nothing()
    {
        var sheet = new CostSheet();
        var updates = 0;
        sheet.OnUpdated.AddListener(() => updates++);
        sheet.Paste("");
        sheet.Paste(null);
        Assert.Null(sheet.tsv);
        Assert.Equal(0, updates);
        Assert.Equal(0, sheet.Read().Length);
    }

    [Fact]
    public void The_base_export_only_says_it_is_not_there()
    {
        using var log = Log.Capture();
        new CostSheet().ToClipboard();
        Assert.True(log.Contains("Not Implemented yet", LogLevel.Info));
    }
}
