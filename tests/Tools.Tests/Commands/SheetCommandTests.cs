/*
 * Tests the sheet command and the JSON form of a requirement against the repository's content.
 * ContentCopy clones that content into a temporary folder, runs the command on the clone through
 * its --content option, and reloads assets from disk, so the tests see what was really written and
 * the repository stays unchanged. SheetCommandTests owns one copy per test and deletes it on
 * disposal. RequirementJsonTests writes nothing, so it opens the repository's content directly
 * through an EngineHost, which has to exist before requirements are read back from JSON.
 */
using System.Numerics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Vantrel.Idle;
using Vantrel.Tools;
using Vantrel.Utils;

namespace Tools.Tests.Commands;

/// <summary>A copy of the repository's content, for commands that write the sheet assets back.</summary>
public sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// Asset names are paths below the assets folder without their extension; FileOf turns them
    /// into file paths.
    /// </summary>
    public const string Requirements = "sheets/maple/UpgradeRequirements";
    public const string Costs = "sheets/maple/UpgradeCosts";

    /// <summary>
    /// The search starts at the folder of the test binaries. Finding nothing throws here, so a test
    /// run outside the repository stops with a clear reason instead of a later null path.
    /// </summary>
    public static string Repository =>
        ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no Idle.slnx above the tests");

    /// <summary>
    /// Files keep their path relative to the content root, so asset names resolve in the copy as
    /// they do in the repository. Target folders are made as files need them; an empty folder is
    /// therefore not copied.
    /// </summary>
    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("content").FullName;
        foreach (var file in Directory.EnumerateFiles(Repository, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(Repository, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string FileOf(string asset) => Path.Combine(Root, "assets", asset + ".asset.json");

    /// <summary>
    /// Gives the raw file text, comments included, which Load would not show.
    /// </summary>
    public string Text(string asset) => File.ReadAllText(FileOf(asset));

    /// <summary>The asset as a fresh run of the game or the editor would load it from the copy.</summary>
    public T Load<T>(string asset) where T : DataAsset => new ContentDatabase(Root, logErrors: false).Asset<T>(asset)!;

    /// <summary>
    /// Puts --content and the copy's root before the caller's arguments, so a test cannot write to
    /// the repository by leaving the option out. A null clipboard becomes a new in-memory one; a
    /// test that wants to read the clipboard afterwards has to pass its own.
    /// </summary>
    public (int Code, string Out, string Err) Run(string stdin, IClipboard? clipboard, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var all = new[] { "--content", Root }.Concat(args).ToArray();
        var code = SheetCommand.Run(all, new StringReader(stdin), output, errors, clipboard ?? new MemoryClipboard());
        return (code, output.ToString().TrimEnd(), errors.ToString().TrimEnd());
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// xUnit creates a new instance of the class for each test, so every test gets its own content copy
/// and may change it without affecting the others.
/// </summary>
public sealed class SheetCommandTests : IDisposable
{
    private readonly ContentCopy _content = new();

    /// <summary>
    /// This switch is static and is not put back, so it also applies to tests that run later in the
    /// same process.
    /// </summary>
    public SheetCommandTests() => Log.WriteToConsole = false;

    [Fact]
    public void A_pasted_costs_sheet_changes_the_asset_file()
    {
        var (code, output, errors) = _content.Run("id\tcost\r\nprinter\t12.5\r\nflyer_rack\t13.5\r\n", null, "paste", ContentCopy.Costs, "-");

        Assert.Equal((0, ""), (code, errors));
        Assert.Equal("Imported 2 rows into sheets/maple/UpgradeCosts: 2 costs, 11 station definitions", output);
        var costs = _content.Load<UpgradeStationDefsTSVAsset>(ContentCopy.Costs);
        // A fractional cost is rounded to the nearest whole number, with halves going to the even
        // one: 12.5 becomes 12 and 13.5 becomes 14. Two halves are needed to tell this from
        // rounding up, which would give 13 and 14.
        Assert.Equal(new[] { ("printer", 12), ("flyer_rack", 14) }, costs.Costs.Select(c => (c.id!, c.cost)).ToArray());
        // The pasted sheet replaces the costs alone; the 11 station definitions already in the
        // asset stay.
        Assert.Equal(11, costs.StationDefs.Count);
        Assert.Equal("", costs.url);
        // The file's leading comment has to survive the rewrite, so the check reads the raw text.
        Assert.StartsWith("// Maple Ward's first-upgrade prices", _content.Text(ContentCopy.Costs));
    }

    [Fact]
    public void Requirements_exported_from_the_content_import_again_with_their_ranges_on_disk()
    {
        var clipboard = new MemoryClipboard();
        Assert.Equal(0, _content.Run("", clipboard, "export", ContentCopy.Requirements).Code);
        var sheet = clipboard.GetText();
        Assert.StartsWith("name\tlevel_id\trequirement_id\tjson\r\nFlyerRack\t0\t0\t{\"Type\":1,", sheet);

        // Changing each maximum from 99 to 42 makes the pasted rows differ from what the file
        // already held. Without it the test would pass even if the paste wrote nothing.
        var (code, _, errors) = _content.Run(sheet.Replace("\"max\":99", "\"max\":42"), null, "paste", ContentCopy.Requirements, "-");

        Assert.Equal((0, ""), (code, errors));
        var items = _content.Load<UpgradeRequirementsTSVAsset>(ContentCopy.Requirements).Requirements;
        Assert.Equal(7, items.Count);
        Assert.All(items, i => Assert.Equal((true, 1, 42), (i.Requirement!.ValueRange.IsRange, i.Requirement.ValueRange.min, i.Requirement.ValueRange.max)));
        // The sheet has the columns name, level_id, requirement_id and json, so nothing fills the
        // row's own id. The Id checked next belongs to the requirement and comes from the json
        // cell.
        Assert.All(items, i => Assert.Null(i.id));
        Assert.Equal("printer", items[0].Requirement!.Id);
    }

    [Fact]
    public void Find_and_populate_fill_the_assets_from_the_open_scene()
    {
        // Both assets are cut down to their type and an empty url first, so the rows checked below
        // must come from the commands and not from the earlier content.
        File.WriteAllText(_content.FileOf(ContentCopy.Costs), "{ \"type\": \"UpgradeStationDefsTSVAsset\", \"url\": \"\" }\n");
        File.WriteAllText(_content.FileOf(ContentCopy.Requirements), "{ \"type\": \"UpgradeRequirementsTSVAsset\", \"url\": \"\" }\n");

        Assert.Equal("Found and assigned sheets/maple/UpgradeCosts: 11 costs, 11 station definitions", _content.Run("", null, "find", ContentCopy.Costs).Out);
        Assert.Equal(0, _content.Run("", null, "find", ContentCopy.Requirements).Code);
        // The scene is named explicitly here, while the find calls above run without the option.
        Assert.Equal(0, _content.Run("", null, "populate", ContentCopy.Requirements, "--scene", "WorldMaple").Code);

        var costs = _content.Load<UpgradeStationDefsTSVAsset>(ContentCopy.Costs);
        // Row 2 is the printer because the rows follow the order entrance, exit, printer, the same
        // one the export test sees.
        Assert.Equal(("Printer", "printer", 10), (costs.Costs[2].name!, costs.Costs[2].id!, costs.Costs[2].cost));
        Assert.Equal("stations/maple/Printer", costs.StationDefs[2].AssetPath);
        // the definitions' own "1,99" ranges still read after the sheets were written
        var rack = costs.StationDefs[3].Lvls![0].RequirementsUpgrade![0].ValueRange;
        Assert.Equal((true, 1, 99), (rack.IsRange, rack.min, rack.max));
        var requirements = _content.Load<UpgradeRequirementsTSVAsset>(ContentCopy.Requirements);
        // The row's id names the station being upgraded, flyer_rack, and the requirement's Id the
        // station it depends on, printer. Unlike after a paste, the row's id is filled in.
        Assert.Equal(("FlyerRack", "flyer_rack", "printer"), (requirements.Requirements[0].name!, requirements.Requirements[0].id!, requirements.Requirements[0].Requirement!.Id!));
        Assert.Equal(99, requirements.Requirements[0].Requirement!.ValueRange.max);
        // The whole copy must still validate, which also covers references from other content to
        // the two rewritten assets.
        Assert.Empty(ContentValidator.Validate(_content.Root));
    }

    [Fact]
    public void Export_puts_the_sheet_on_the_clipboard_or_into_a_file()
    {
        var clipboard = new MemoryClipboard();
        var (code, output, _) = _content.Run("", clipboard, "export", ContentCopy.Costs);
        Assert.Equal((0, "Copied 11 rows of sheets/maple/UpgradeCosts to the clipboard"), (code, output));
        Assert.StartsWith("id\tcost\r\nentrance\t10\r\nexit\t10\r\nprinter\t10\r\n", clipboard.GetText());

        var file = Path.Combine(_content.Root, "costs.tsv");
        Assert.Equal(0, _content.Run("", null, "export", ContentCopy.Costs, "--out", file).Code);
        // Both ways out must give the same text, including the \r\n line ends.
        Assert.Equal(clipboard.GetText(), File.ReadAllText(file));
    }

    public static TheoryData<string, string, string[], string> BadInput => new()
    {
        { ContentCopy.Costs, "id\tprice\na\t3", new[] { "-" }, "sheets/maple/UpgradeCosts: not imported: the sheet has no column \"cost\" (it needs id, cost; it has id, price)" },
        { ContentCopy.Costs, "id\tcost\na\t3\nb\nc\t4", new[] { "-" }, "sheets/maple/UpgradeCosts: not imported: line 3 is short: it has no \"cost\" cell" },
        { ContentCopy.Costs, "id\tcost\na\t3\n\nc\t4", new[] { "-" }, "sheets/maple/UpgradeCosts: not imported: line 3 is short: it has no \"cost\" cell" },
        { ContentCopy.Costs, "id\tcost\na\t3\t9", new[] { "-" }, "Something is wrong on spreadsheet: Line 2 has more cells than the header's 2" },
        { ContentCopy.Costs, "id\tcost\na\tlots", new[] { "-" }, "Something is wrong on spreadsheet: The input string 'lots' was not in a correct format." },
        { ContentCopy.Costs, "id\tcost\na\t\0\u0001PNG", new[] { "-" }, "- is not a sheet: it holds binary data" },
        { ContentCopy.Costs, "\r\n\r\n", new[] { "-" }, "- is empty: nothing to import" },
        { ContentCopy.Requirements, "name\tlevel_id\trequirement_id\nPrinter\t0\t0", new[] { "-" }, "Something is wrong on spreadsheet: The json cell is empty" },
        { ContentCopy.Requirements, "name\tlevel_id\trequirement_id\tjson\nPrinter\t0\t0\t{\"StationTag\":\"Nowhere\"}", new[] { "-" },
            "Something is wrong on spreadsheet: No StationTag with the unique id or name \"Nowhere\" in the content" },
        { ContentCopy.Costs, "", new[] { "/no/such/sheet.tsv" }, "cannot read /no/such/sheet.tsv: Could not find a part of the path '/no/such/sheet.tsv'." },
        { "sheets/maple/Nothing", "id\tcost\na\t1", new[] { "-" }, "no sheet asset \"sheets/maple/Nothing\" under " },
        { "stations/maple/Printer", "id\tcost\na\t1", new[] { "-" }, "no sheet asset \"stations/maple/Printer\" under " },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void A_bad_paste_is_one_line_and_a_non_zero_exit_with_the_file_unchanged(string asset, string stdin, string[] source, string line)
    {
        // Both files are compared whichever asset the case names, so a paste that writes to the
        // wrong sheet is caught too.
        var before = (File.ReadAllText(_content.FileOf(ContentCopy.Costs)), File.ReadAllText(_content.FileOf(ContentCopy.Requirements)));

        var (code, output, errors) = _content.Run(stdin, null, new[] { "paste", asset }.Concat(source).ToArray());

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.Single(errors.Split('\n'));
        // Comparing the start is enough for the entries that end in "under ", where the rest of
        // the line is left open.
        Assert.StartsWith(line, errors);
        Assert.Equal(before, (File.ReadAllText(_content.FileOf(ContentCopy.Costs)), File.ReadAllText(_content.FileOf(ContentCopy.Requirements))));
    }

    [Fact]
    public void A_binary_file_is_refused_as_a_sheet()
    {
        var file = Path.Combine(_content.Root, "picture.png");
        // These bytes include a 0x00 and also do not form UTF-8, so two reasons could apply; the
        // UTF-8 one is what gets reported.
        File.WriteAllBytes(file, new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0xFF, 0xD8, 0x00, 0x10 });
        var before = _content.Text(ContentCopy.Costs);

        var (code, _, errors) = _content.Run("", null, "paste", ContentCopy.Costs, file);

        Assert.Equal((1, file + " is not a sheet: it is not UTF-8 text"), (code, errors));
        Assert.Equal(before, _content.Text(ContentCopy.Costs));
    }

    [Theory]
    [InlineData(new[] { "export", ContentCopy.Costs }, "Error copying to clipboard: No desktop clipboard: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(new[] { "download", ContentCopy.Costs }, "sheets/maple/UpgradeCosts has no url: set \"url\" in its file to the sheet's tab-separated export")]
    [InlineData(new[] { "populate", ContentCopy.Costs, "--scene", "Nowhere" }, "no scene \"Nowhere\" in the build list (Boot, Main, Demo, FoundationGallery, UiGallery, WorldMaple, WorldCityHall, WorldSquare)")]
    public void Other_failures_are_one_line_and_a_non_zero_exit(string[] args, string line)
    {
        // The lookup answers null for every name, so the clipboard finds neither display variable
        // and export fails the same way on a machine with a desktop as on one without.
        var (code, _, errors) = _content.Run("", new Vantrel.Tools.Platform.ProcessClipboard(_ => null), args);
        Assert.Equal((1, line), (code, errors));
    }

    /// <summary>
    /// Wrong arguments end with code 2, whereas a well-formed command that fails ends with 1. An
    /// option has to suit its action: --out is refused for populate though export takes it. An
    /// --out with nothing after it gets its own message in place of the usage.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "usage:")]
    [InlineData(new[] { "frobnicate", ContentCopy.Costs }, "usage:")]
    [InlineData(new[] { "paste", ContentCopy.Costs }, "usage:")]
    [InlineData(new[] { "populate", ContentCopy.Costs, "--out", "x" }, "usage:")]
    [InlineData(new[] { "export", ContentCopy.Costs, "--out" }, "--out needs a value")]
    public void Wrong_arguments_show_the_usage(string[] args, string start)
    {
        var (code, _, errors) = _content.Run("", null, args);
        Assert.Equal(2, code);
        Assert.StartsWith(start, errors);
    }

    [Fact]
    public void Help_lists_the_sheet_actions()
    {
        var output = new StringWriter();
        var console = Console.Out;
        // Program.Main prints to the console, which is shared by the whole process. The finally
        // block puts the old writer back even when the assertion fails, or later output would
        // vanish into this string.
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(new[] { "help" })); }
        finally { Console.SetOut(console); }
        foreach (var action in new[] { "sheet download", "sheet paste", "sheet find", "sheet populate", "sheet export" })
            Assert.Contains(action, output.ToString());
    }

    public void Dispose() => _content.Dispose();
}

/// <summary>The json cell against the real content, whose assets it names.</summary>
public sealed class RequirementJsonTests : IDisposable
{
    /// <summary>
    /// Deserialize is given the text alone, yet has to return the very asset objects that this
    /// host's content holds, so the host must be alive while a test runs.
    /// </summary>
    private readonly EngineHost _host = new(ContentCopy.Repository);

    public RequirementJsonTests() => Log.WriteToConsole = false;

    [Fact]
    public void A_requirement_is_one_compact_line_with_numbered_kinds_bounds_and_asset_names()
    {
        // The Id contains quotes to test escaping, and the two ranges have bounds unlike the
        // defaults so that a lost field shows up.
        var requirement = new Requirement
        {
            Type = Requirement.RequirementType.COUNTER,
            StatType = Stats.StatType.REVENUE_COLLECTED,
            ValueRange = new RangeInt(3, 8, true),
            ValueRangePercent = new Vector2(0.25f, 0.5f),
            Id = "a \"b\"",
            StationTag = _host.Content!.Asset<StationTag>("tags/FlyerSource"),
            ValueProductDef = _host.Content.Asset<ProductDef>("products/maple/Flyer"),
            Counter = _host.Content.Asset<StatCounter>("counters/maple/FlyersPrinted"),
            Value = 1.5f,
        };

        var json = RequirementJson.Serialize(requirement);

        // Enum fields are written as their numbers, COUNTER as 20 and REVENUE_COLLECTED as 3, so
        // renumbering an enum would change what existing sheets mean. The station tag is written
        // by name, the product and the counter by unique id.
        Assert.Equal(
            "{\"Type\":20,\"StateType\":0,\"ValueBool\":false,\"StatType\":3,\"ValueRange\":{\"IsRange\":true,\"min\":3,\"max\":8}," +
            "\"ValueRangePercent\":{\"min\":0.25,\"max\":0.5},\"Id\":\"a \\\"b\\\"\",\"StationTag\":\"FlyerSource\"," +
            "\"ValueProductDef\":\"779e51a0-9aa5-49bc-9c2b-a35e778951d8\",\"Value\":1.5,\"Counter\":\"457a02bd-32bd-4b06-b6e1-a46b0392dcc4\"}", json);
        // Serializing the result again compares all written fields at once. The Same checks then
        // make sure that names and ids led back to the loaded assets and not to copies.
        var back = RequirementJson.Deserialize(json);
        Assert.Equal(json, RequirementJson.Serialize(back));
        Assert.Same(requirement.StationTag, back.StationTag);
        Assert.Same(requirement.ValueProductDef, back.ValueProductDef);
        Assert.Same(requirement.Counter, back.Counter);
    }

    /// <summary>
    /// Missing fields keep their defaults: type 0 and a percent range from 0 to 1. The last case
    /// shows that giving ValueRange does not touch the percent range.
    /// </summary>
    [Theory]
    [InlineData("{}", 0, 0f, 1f)]
    [InlineData("{\"Type\":5,\"ValueRangePercent\":{\"min\":0.1,\"max\":0.9}}", 5, 0.1f, 0.9f)]
    [InlineData("{\"Type\":1,\"ValueRange\":{\"IsRange\":false,\"min\":2,\"max\":2}}", 1, 0f, 1f)]
    public void A_cell_may_leave_fields_out(string json, int type, float low, float high)
    {
        var r = RequirementJson.Deserialize(json);
        Assert.Equal((type, low, high), ((int)r.Type, r.ValueRangePercent.X, r.ValueRangePercent.Y));
    }

    /// <summary>
    /// The exception type differs between cases, so any type is accepted and a part of the message
    /// is checked. The last case uses a name that does exist, but as a StationTag: a lookup must
    /// match the field's asset type as well as the name.
    /// </summary>
    [Theory]
    [InlineData("", "The json cell is empty")]
    [InlineData("null", "The json cell holds no requirement")]
    [InlineData("[1]", "Cannot deserialize")]
    [InlineData("{\"Unknown\":1}", "Could not find member 'Unknown'")]
    [InlineData("{\"ValueRangePercent\":[0,1]}", "A bound is { \"min\": number, \"max\": number }")]
    [InlineData("{\"Counter\":\"nobody\"}", "No StatCounter with the unique id or name \"nobody\" in the content")]
    [InlineData("{\"ValueProductDef\":\"FlyerSource\"}", "No ProductDef with the unique id or name \"FlyerSource\"")]
    public void A_cell_that_is_no_requirement_fails_with_the_reason(string json, string reason)
    {
        var e = Assert.ThrowsAny<Exception>(() => RequirementJson.Deserialize(json));
        Assert.Contains(reason, e.Message);
    }

    public void Dispose() => _host.Dispose();
}
