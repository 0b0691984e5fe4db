/*
 * Checks that the two station sheets fill themselves from scene stations and definitions, import
 * pasted text, and export to a clipboard. Each test builds definitions with Req and Def, puts
 * stations in the scene with AddStation, then runs a sheet through Populate, FindAndAssign, Paste
 * or ToClipboard and compares its rows. xUnit creates a new instance per test, so the host and the
 * in-memory clipboard start empty each time. Stations have to be added before a sheet is
 * populated, since the sheet takes its ids from them.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Runtime;
using Engine.Scene;
using Vantrel.Common.TSV;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Tools.Tests.TSV;

/// <summary>The two station-upgrade sheets over a small open scene built in code.</summary>
public sealed class SheetAssetTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly MemoryClipboard _clipboard = new();

    /// <summary>
    /// The memory clipboard is registered as the service, so ToClipboard writes where a test can
    /// read it back and the desktop clipboard is not involved.
    /// </summary>
    public SheetAssetTests()
    {
        Log.WriteToConsole = false;
        _host.Runtime.AddService<IClipboard>(_clipboard);
    }

    private static Requirement Req(string id, int min = 1, int max = 99) =>
        new() { Type = Requirement.RequirementType.STATION_LEVEL, Id = id, ValueRange = new RangeInt(min, max, true) };

    /// <summary>
    /// Prices follow the level's position: the first level costs 10, the second 20. Tests that
    /// expect 10 without setting a price rely on this.
    /// </summary>
    private static StationDef Def(string name, params Requirement[][] levels) => new()
    {
        Name = name,
        Lvls = levels.Select((reqs, i) => new StationLevel { UpgradeCost = 10 * (i + 1), RequirementsUpgrade = reqs.ToList() }).ToList(),
    };

    /// <summary>
    /// Both arguments may be null, which gives a station without an id or without a definition. The
    /// scene object's name, such as "Station a", is what the missing trace prints.
    /// </summary>
    private Station AddStation(string? id, StationDef? def)
    {
        var station = new SceneObject("Station " + id).AddComponent<Station>();
        station.Id = id;
        station.StationDef = def;
        return station;
    }

    // a definition of two levels of two requirements each
    private static StationDef Printer() => Def("Printer", new[] { Req("a"), Req("b") }, new[] { Req("c"), Req("d") });

    /// <summary>
    /// Printer has four requirements and so four rows. With two stations the first two rows get s1
    /// and s2, and the rest fall back to the text "none".
    /// </summary>
    public static TheoryData<int, string?[]> StationsOfOneDefinition => new()
    {
        { 0, new[] { "none", "none", "none", "none" } },
        { 1, new[] { "s1", "none", "none", "none" } },
        { 2, new[] { "s1", "s2", "none", "none" } },
    };

    [Theory]
    [MemberData(nameof(StationsOfOneDefinition))]
    public void Requirement_rows_take_the_stations_of_their_definition_one_after_the_other(int stations, string?[] ids)
    {
        var printer = Printer();
        // This station comes first in the scene but has another definition, so its id must not
        // turn up in any Printer row.
        AddStation("other", Def("Other", new[] { Req("x") }));
        for (var i = 1; i <= stations; i++) AddStation("s" + i, printer);
        var sheet = new UpgradeRequirementsTSVAsset { StationDefs = { printer } };

        sheet.Populate();

        Assert.Equal(ids, sheet.Requirements.Select(r => r.id).ToArray());
        Assert.Equal(new[] { (0, 0, "a"), (0, 1, "b"), (1, 0, "c"), (1, 1, "d") },
            sheet.Requirements.Select(r => (r.levelId, r.requirementId, r.Requirement!.Id!)).ToArray());
        Assert.All(sheet.Requirements, r => Assert.Equal("Printer", r.name));
        // Row 2 is level 1, requirement 0. The row holds the definition's own Requirement object,
        // not a copy, so changing it through the sheet would change the definition.
        Assert.Same(printer.Lvls![1].RequirementsUpgrade![0], sheet.Requirements[2].Requirement);
    }

    [Fact]
    public void Find_and_assign_lists_each_scene_definition_once_and_passes_over_the_empty_ones()
    {
        var printer = Printer();
        // A definition without levels is still listed in StationDefs, but it contributes no row to
        // either sheet.
        var empty = new StationDef { Name = "Empty" };
        var rack = Def("Rack", new[] { Req("printer") });
        AddStation("p1", printer);
        AddStation("bare", null);
        AddStation("e", empty);
        AddStation("r", rack);
        AddStation("p2", printer);
        var requirements = new UpgradeRequirementsTSVAsset();
        var costs = new UpgradeStationDefsTSVAsset();

        requirements.FindAndAssign();
        costs.FindAndAssign();

        // Definitions keep the order in which the scene first shows them. Printer is listed once
        // although p1 and p2 share it, and the station with a null definition adds nothing.
        Assert.Equal(new[] { printer, empty, rack }, requirements.StationDefs);
        Assert.Equal(new[] { printer, empty, rack }, costs.StationDefs);
        // Printer's four rows use up p1 and p2 and then read "none"; Rack's single row starts
        // again with its own station r.
        Assert.Equal(new[] { "p1", "p2", "none", "none", "r" }, requirements.Requirements.Select(r => r.id).ToArray());
        Assert.Equal(new[] { ("Printer", "p1", 10), ("Rack", "r", 10) }, costs.Costs.Select(c => (c.name!, c.id!, c.cost)).ToArray());
    }

    [Fact]
    public void Costs_take_the_first_level_price_and_the_first_station_without_using_it_up()
    {
        var printer = Def("Printer", new[] { Req("a") }, new[] { Req("b") });
        printer.Lvls![0].UpgradeCost = 25;
        // One level with no requirements still gives a cost row, priced 10 by Def. No station uses
        // this definition, so its id reads "none".
        var lonely = Def("Lonely", new Requirement[0]);
        AddStation("p1", printer);
        AddStation("p2", printer);
        using var log = Log.Capture();
        // Printer is listed twice on purpose: both rows must read p1, whereas the requirements
        // sheet would move on to p2.
        var sheet = new UpgradeStationDefsTSVAsset { StationDefs = { printer, lonely, printer } };

        sheet.Populate();

        Assert.Equal(new[] { ("Printer", "p1", 25), ("Lonely", "none", 10), ("Printer", "p1", 25) },
            sheet.Costs.Select(c => (c.name!, c.id!, c.cost)).ToArray());
        Assert.True(log.Contains("Extracting...", LogLevel.Info));
    }

    /// <summary>
    /// Halves round to even, so 12.5 gives 12 and 13.5 gives 14. A missing cost column or a line
    /// that ends early reads as 0, and a missing id column as null. Column order does not matter.
    /// </summary>
    [Theory]
    [InlineData("id\tcost\r\na\t12.5\r\nb\t13.5\r\n", "a:12,b:14")]
    [InlineData("id\tcost\na\t1e3\nb\t 7 ", "a:1000,b:7")]
    [InlineData("cost\tid\n3\ta", "a:3")]
    [InlineData("id\tprice\na\t5", "a:0")]
    [InlineData("cost\n4", "(null):4")]
    [InlineData("id\tcost\na", "a:0")]
    public void A_costs_sheet_reads_its_columns_by_name(string sheetText, string expected)
    {
        var sheet = new UpgradeStationDefsTSVAsset();
        sheet.Paste(sheetText);
        Assert.Equal(expected, string.Join(",", sheet.Costs.Select(c => $"{c.id ?? "(null)"}:{c.cost}")));
        // The costs sheet has no name column, so pasted rows carry no definition name.
        Assert.All(sheet.Costs, c => Assert.Null(c.name));
    }

    /// <summary>
    /// Each entry pairs a sheet with text its error must contain. An empty cause matches any
    /// message, so those cases check just the common prefix. The first two differ in that one lacks
    /// the json column and the other has it but ends the line early.
    /// </summary>
    public static TheoryData<string, string> BadRequirementSheets => new()
    {
        { "name\tlevel_id\trequirement_id\nPrinter\t0\t0", "The json cell is empty" },
        { "name\tlevel_id\trequirement_id\tjson\nPrinter\t0\t0", "The json cell is empty" },
        { "name\tlevel_id\trequirement_id\tjson\nPrinter\t0\t0\t{\"Type\":1", "" },
        { "name\tlevel_id\trequirement_id\tjson\nPrinter\t0\t0\t{\"Nope\":1}", "Nope" },
        { "name\tlevel_id\trequirement_id\tjson\nPrinter\tzero\t0\t{}", "" },
        { "name\tlevel_id\trequirement_id\tjson\nPrinter\t0\t0\t{}\textra", "more cells than the header" },
        { "name\tname\nPrinter\tPrinter", "in the header twice" },
        { "name\tlevel_id\trequirement_id\tjson\nPrinter\t0\t0\t{\"StationTag\":\"NoSuchTag\"}", "NoSuchTag" },
    };

    [Theory]
    [MemberData(nameof(BadRequirementSheets))]
    public void A_requirements_sheet_that_does_not_import_leaves_the_asset_as_it_was(string bad, string cause)
    {
        var sheet = new UpgradeRequirementsTSVAsset();
        var updates = 0;
        sheet.OnUpdated.AddListener(() => updates++);
        // A good paste comes first, so there is state to lose and the update count stands at 1.
        // The failed paste must leave both alone.
        sheet.Paste("name\tlevel_id\trequirement_id\tjson\nPrinter\t1\t0\t{\"Type\":1,\"Id\":\"desk\"}");
        var (tsv, table, list) = (sheet.tsv, sheet.Table, sheet.Requirements);

        // Assert.Throws demands exactly Exception, so a FormatException or a JSON error that
        // escaped unwrapped would fail here.
        var e = Assert.Throws<Exception>(() => sheet.Paste(bad));

        Assert.StartsWith("Something is wrong on spreadsheet:\n", e.Message);
        Assert.Contains(cause, e.Message);
        Assert.Same(tsv, sheet.tsv);
        Assert.Same(table, sheet.Table);
        Assert.Same(list, sheet.Requirements);
        Assert.Equal(("Printer", 1, "desk"), (sheet.Requirements[0].name!, sheet.Requirements[0].levelId, sheet.Requirements[0].Requirement!.Id!));
        Assert.Equal(1, updates);
    }

    [Fact]
    public void An_empty_paste_changes_nothing_and_raises_no_event()
    {
        // The row is placed directly, without a paste, so tsv is still null and must remain so.
        var sheet = new UpgradeStationDefsTSVAsset { Costs = { new UpgradeStationDefsTSVAsset.UpgradeCost { id = "keep", cost = 1 } } };
        var updates = 0;
        sheet.OnUpdated.AddListener(() => updates++);
        sheet.Paste("");
        Assert.Equal("keep", sheet.Costs.Single().id);
        Assert.Null(sheet.tsv);
        Assert.Equal(0, updates);
    }

    [Fact]
    public void Exported_requirements_paste_back_into_the_same_fields()
    {
        // Between them the three requirements cover a station range, a state with a flag, and a
        // stat with an open range and fractions, so a field lost in the JSON shows up as a
        // difference.
        var printer = Def("Printer",
            new[] { Req("desk", 2, 5), new Requirement { Type = Requirement.RequirementType.STATE, StateType = Stats.StateType.GATHERING, ValueBool = true, Id = "door" } },
            new[] { new Requirement { Type = Requirement.RequirementType.STAT, StatType = Stats.StatType.REVENUE_COLLECTED, ValueRange = new RangeInt(7, false), Value = 2.5f, ValueRangePercent = new Vector2(0.25f, 0.75f) } });
        AddStation("printer_1", printer);
        var sheet = new UpgradeRequirementsTSVAsset { StationDefs = { printer } };
        sheet.Populate();
        var before = sheet.Requirements;

        sheet.ToClipboard();
        sheet.Paste(_clipboard.GetText());

        Assert.Equal(before.Count, sheet.Requirements.Count);
        for (var i = 0; i < before.Count; i++)
        {
            var (a, b) = (before[i], sheet.Requirements[i]);
            Assert.Equal((a.name, a.levelId, a.requirementId), (b.name, b.levelId, b.requirementId));
            // Station ids are not among the exported columns, so they do not survive the round
            // trip even though Populate had set them.
            Assert.Null(b.id);
            Assert.Equal(Plain(a.Requirement!), Plain(b.Requirement!));
        }
    }

    /// <summary>
    /// Turns a requirement into a tuple, which compares by value, since the pasted requirement is a
    /// different object. A field missing from this list is not compared, so a new serialized field
    /// has to be added here.
    /// </summary>
    private static object Plain(Requirement r) =>
        (r.Type, r.StateType, r.ValueBool, r.StatType, r.ValueRange.IsRange, r.ValueRange.min, r.ValueRange.max, r.ValueRangePercent, r.Id, r.Value);

    [Fact]
    public void The_clipboard_receives_the_table_exactly_as_stringified_with_plain_quotes()
    {
        // Quotes, a dollar sign and brackets are characters a shell would interpret; they must
        // reach the clipboard unchanged.
        const string odd = "it's \"$HOME\" $(x)";
        var def = Def(odd, new[] { Req("say \"hi\"") });
        AddStation(odd, def);
        var requirements = new UpgradeRequirementsTSVAsset { StationDefs = { def } };
        var costs = new UpgradeStationDefsTSVAsset { StationDefs = { def } };
        requirements.Populate();
        costs.Populate();

        requirements.ToClipboard();
        var text = _clipboard.GetText();
        var json = RequirementJson.Serialize(requirements.Requirements[0].Requirement);
        // The header and the row are joined by CRLF with no line break at the end. The backslashes
        // before the quotes inside the json cell come from JSON itself, not from the sheet.
        Assert.Equal("name\tlevel_id\trequirement_id\tjson\r\n" + odd + "\t0\t0\t" + json, text);
        Assert.StartsWith("{\"Type\":1,", json);
        Assert.Contains("\"Id\":\"say \\\"hi\\\"\"", json);
        Assert.Equal(text, TSVUtil.Stringify(TSVUtil.Parse(text, "\t"), "\t"));

        costs.ToClipboard();
        Assert.Equal("id\tcost\r\n" + odd + "\t10", _clipboard.GetText());
    }

    [Fact]
    public void An_export_without_a_clipboard_is_logged_not_raised()
    {
        // Registered after the constructor's clipboard, this one has to take its place for the
        // test to work. Its delegate returns null, and the export then ends in an error log
        // instead of an exception.
        _host.Runtime.AddService<IClipboard>(new Vantrel.Tools.Platform.ProcessClipboard(_ => null));
        using var log = Log.Capture();
        new UpgradeStationDefsTSVAsset().ToClipboard();
        Assert.True(log.Contains("Error copying to clipboard: No desktop clipboard", LogLevel.Error));
    }

    [Fact]
    public void Applying_an_import_leaves_the_station_definitions_alone()
    {
        var printer = Printer();
        AddStation("p", printer);
        var costs = new UpgradeStationDefsTSVAsset { StationDefs = { printer } };
        costs.Paste("id\tcost\np\t999");
        // Even after ApplyButton the pasted 999 stays in the sheet's own rows, and the first level
        // keeps its price of 10.
        costs.ApplyButton();
        var requirements = new UpgradeRequirementsTSVAsset { StationDefs = { printer } };
        requirements.Paste("name\tlevel_id\trequirement_id\tjson\nPrinter\t0\t0\t{\"Type\":1,\"Id\":\"elsewhere\"}");
        requirements.ApplyButton();

        Assert.Equal(999, costs.Costs.Single().cost);
        Assert.Equal(10, printer.Lvls![0].UpgradeCost);
        Assert.Equal("a", printer.Lvls[0].RequirementsUpgrade![0].Id);
    }

    [Fact]
    public void The_missing_trace_names_the_stations_and_the_definitions()
    {
        // The expected report uses the platform's line break, so the comparison holds on Windows
        // and Unix alike.
        var nl = Environment.NewLine;
        var stations = new List<Station> { AddStation("a", null), AddStation("b", null) };
        var text = new UpgradeRequirementsTSVAsset().TraceMissing(stations, new List<StationDef> { new() { Name = "Printer" } });
        Assert.Equal(
            "#Report# - unusedStations: 2, missingDefs: 1" + nl + nl + "<color #FF0000>" + nl +
            "You need to assign all the stations defs found in these Stations:" + nl + "Station a, Station b</color>" + nl + nl +
            "unusedDefs:" + nl + "Printer", text);
    }

    /// <summary>
    /// xUnit calls this after each test, which ends the host together with the stations added to
    /// it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
    }
}
