/*
 * Runs ValidateCommand against content folders on disk and checks its exit code and the exact text
 * it writes. Most tests call ContentFolder to write a small tree under the temp folder, run the
 * command with StringWriters and compare the split lines; the last test edits a copy of the
 * repository's content instead. Paths in the expected messages are relative to the content root,
 * and a closing line counts the errors. Folders made by ContentFolder are recorded in _roots,
 * which Dispose empties from disk after each test.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Vantrel.Tools;

namespace Tools.Tests.Content;

public sealed class ValidateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this holds just the folders of the running
    /// test.
    /// </summary>
    private readonly List<string> _roots = new();

    [Fact]
    public void Type_lookup_loads_the_game_assembly_that_nothing_here_uses()
    {
        // The result is discarded: the call matters for its side effect. .NET loads assemblies
        // lazily, so the lookup has to come before the list of loaded assemblies is read.
        ContentTypes.Find("Camera", typeof(Component), out _);

        Assert.Contains(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Game");
    }

    [Fact]
    public void Valid_content_exits_0_with_a_one_line_summary()
    {
        // The build list names Main and the scene file exists, which is the least content that
        // gives "1 scenes" with no templates or assets.
        var root = ContentFolder(("scenes.json", """["Main"]"""), ("scenes/Main.scene.json", """{ "objects": [ { "name": "A" } ] }"""));
        var output = new StringWriter();
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(root, output, errors);

        Assert.Equal(0, exit);
        Assert.Empty(errors.ToString());
        // Assert.Single returns the only line, so a second line of output would fail here.
        // StartsWith leaves the rest of the summary open.
        Assert.StartsWith("Content OK: 1 scenes in the build list, 0 templates, 0 assets", Assert.Single(Lines(output)));
    }

    [Fact]
    public void Bad_content_exits_1_with_every_error_then_the_count()
    {
        // Two independent faults: "Gone" at index 1 of the build list has no scene file, and Main
        // holds an unknown component type. Both must be reported, so validation has to carry on
        // after the first.
        var root = ContentFolder(("scenes.json", """["Main", "Gone"]"""), ("scenes/Main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }"""));
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(root, new StringWriter(), errors);

        Assert.Equal(1, exit);
        // The order is part of the check: the build list comes before the scenes. The count line
        // goes to the error writer too and does not count itself.
        Assert.Equal(new[]
        {
            "scenes.json: $[1]: no scenes/Gone.scene.json",
            "scenes/Main.scene.json: $.objects[0].components[0].type: unknown component type \"Nope\"",
            $"2 content errors in {root}",
        }, Lines(errors));
    }

    [Fact]
    public void A_joystick_whose_own_or_templated_images_catch_rays_is_flagged_and_one_whose_images_do_not_passes()
    {
        // The Image leaves out raycastTarget and is still expected to be flagged, so leaving it
        // out counts as catching rays.
        const string knob = """{ "name": "Knob", "rect": {}, "components": [ { "type": "Image" } ] }""";
        // Four images, two of them wrong. Pad's own image has raycastTarget false and passes, Ring
        // sets it to true and is flagged, K brings in the Knob template and is flagged there, and
        // Other has no joystick above it, so its image is left alone.
        const string scene = """
            { "objects": [
              { "name": "Pad", "rect": {}, "components": [ { "type": "Joystick" }, { "type": "Image", "raycastTarget": false } ],
                "children": [ { "name": "Ring", "rect": {}, "components": [ { "type": "Image", "raycastTarget": true } ] }, { "name": "K", "template": "Knob" } ] },
              { "name": "Other", "rect": {}, "components": [ { "type": "Image" } ] } ] }
            """;
        var root = ContentFolder(("scenes.json", """["Main"]"""), ("scenes/Main.scene.json", scene), ("templates/Knob.json", knob));
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(root, new StringWriter(), errors);

        Assert.Equal(1, exit);
        // The templated image is reported in the template's own file with a path from that file's
        // root, not at child K of the scene, because the template is where it must be changed.
        Assert.Equal(new[]
        {
            $"scenes/Main.scene.json: $.objects[0].children[0].components[0]: {JoystickImagesCheck.Message}",
            $"templates/Knob.json: $.components[0]: {JoystickImagesCheck.Message}",
            $"2 content errors in {root}",
        }, Lines(errors));
    }

    // What the window library would choke on is named before it gets there: fonts, images, clips, rigs.
    [Fact]
    public void Damaged_fonts_images_clips_and_rigs_are_each_named_with_the_reason()
    {
        var real = Tools.Tests.Commands.ContentCopy.Repository;
        // good.clip.json and Good.rig.json are sound controls and must not show up among the
        // errors. curves.clip.json has a member the clip type lacks, and in Self.rig.json the bone
        // at index 1 names itself as parent.
        var root = ContentFolder(
            ("scenes.json", """["Main"]"""), ("scenes/Main.scene.json", """{ "objects": [] }"""),
            ("animation/good.clip.json", """{ "Length": 1, "Tracks": [ { "Path": "A", "Property": "LocalPosition", "Keys": [ { "T": 0, "V": [0, 0, 0] } ] } ] }"""),
            ("animation/curves.clip.json", """{ "Length": 1, "curves": 5 }"""),
            ("animation/rigs/Self.rig.json", """{ "Bones": [ { "Name": "Hips" }, { "Name": "Spine", "Parent": "Spine" } ] }"""),
            ("animation/rigs/Good.rig.json", """{ "Bones": [ { "Name": "Hips" }, { "Name": "Spine", "Parent": "Hips" } ], "Parts": [ { "Name": "P", "Bone": "Spine" } ] }"""));
        // Arguments are evaluated before the call, so Also creates the fonts folder before
        // File.Copy needs it. The font writes below rely on that folder as well.
        File.Copy(Path.Combine(real, "fonts", "DejaVuSans.ttf"), Path.Combine(root, "fonts", "DejaVuSans.ttf").Also(Directory.CreateDirectory));
        File.WriteAllBytes(Path.Combine(root, "fonts", "DejaVuSans-Bold.ttf"), Array.Empty<byte>());
        // The fixed seed gives the same 5000 bytes on each run, so the reason reported for this
        // file does not vary.
        File.WriteAllBytes(Path.Combine(root, "fonts", "Random.ttf"), new System.Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 5000));
        // The first 20000 bytes keep the start of a real font, so it is still recognised as one
        // and fails on a table whose end lies past the cut.
        var truncated = File.ReadAllBytes(Path.Combine(real, "fonts", "DejaVuSans.ttf"))[..20000];
        File.WriteAllBytes(Path.Combine(root, "fonts", "Cut.ttf"), truncated);
        // The whole image is a control and also creates the sprites folder that the truncated
        // hud.png below is written into.
        File.Copy(Path.Combine(real, "sprites", "bill.png"), Path.Combine(root, "sprites", "bill.png").Also(Directory.CreateDirectory));
        File.WriteAllBytes(Path.Combine(root, "sprites", "hud.png"), File.ReadAllBytes(Path.Combine(real, "sprites", "hud.png"))[..5000]);
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(root, new StringWriter(), errors);

        Assert.Equal(1, exit);
        // Errors come grouped as sprites, fonts, then animation, with the fonts in name order. The
        // intact font, image, clip and rig are absent, which shows that sound files raise nothing.
        Assert.Equal(new[]
        {
            "sprites/hud.png: is cut off (a chunk runs past the end of the file)",
            "fonts/Cut.ttf: is cut off: its table \"GPOS\" ends past the end of the file",
            "fonts/DejaVuSans-Bold.ttf: is empty",
            "fonts/Random.ttf: is not a TrueType font",
            "animation/curves.clip.json: $.curves: is not a member of a clip (Could not find member 'curves' on object of type 'AnimationClip')",
            "animation/rigs/Self.rig.json: $.Bones[1].Parent: the bone \"Spine\" is its own parent",
            $"6 content errors in {root}",
        }, Lines(errors));
    }

    // Numbers that make a station useless and texts that stall a frame are each named with file and path; the real content checks clean.
    [Fact]
    public void Hostile_station_numbers_ids_and_texts_are_each_named_and_the_real_content_is_clean()
    {
        // The unedited content must pass first; otherwise the errors found below could not be put
        // down to the edits.
        Assert.Equal(0, ValidateCommand.Run(Tools.Tests.Commands.ContentCopy.Repository, new StringWriter(), new StringWriter()));
        using var copy = new Tools.Tests.Commands.ContentCopy();
        // Replaces just the first ordinal match in a file of the copy, so the level index in an
        // expected message depends on where that text first occurs.
        void Edit(string file, string find, string replace)
        {
            var path = Path.Combine(copy.Root, file);
            var text = File.ReadAllText(path);
            var at = text.IndexOf(find, StringComparison.Ordinal);
            // Stops with the file and the text sought when the real content has changed, rather
            // than failing on a negative range below.
            Assert.True(at >= 0, $"{file} has no {find}");
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        }
        const string counter = "assets/stations/maple/CoffeeCounter.asset.json", machine = "assets/stations/maple/CoffeeMachine.asset.json";
        const string press = "assets/stations/maple/ButtonPress.asset.json", printer = "assets/stations/maple/Printer.asset.json", scene = "scenes/WorldMaple.scene.json";
        const string supporters = "assets/spawns/maple/Supporters.asset.json", track = "assets/upg/maple/CoffeeCounter.asset.json";
        Edit(counter, "\"UpgradeCost\": 180", "\"UpgradeCost\": NaN");
        Edit(counter, "\"Amount\": 6 }", "\"Amount\": -4 }");
        Edit(machine, "\"ProductionTime\": 3", "\"ProductionTime\": 0");
        Edit(machine, "\"Model\": \"Maple_Machine1\"", "\"Model\": \"Maple_NoSuch\"");
        // The found text is written back with a new member after it, so this adds WorkerCount
        // instead of changing a value.
        Edit(press, "\"QueueMaxAgentCount\": 0,", "\"QueueMaxAgentCount\": 0, \"WorkerCount\": 100000,");
        Edit(press, "\"New: Button press!\"", "\"" + new string('x', 5000) + "\"");
        // Adds a minus sign in front of whatever number follows, so the edit does not depend on
        // the current production time.
        Edit(printer, "\"ProductionTime\": ", "\"ProductionTime\": -");
        Edit(supporters, "\"MaxCount\": 14", "\"MaxCount\": 100000");
        Edit(track, "\"Price\": 250", "\"Price\": -250");
        Edit(track, "\"Value0\": 1.25", "\"Value0\": NaN");
        // The new Id is in capitals and is expected to clash with the entrance station, so letter
        // case does not keep two Ids apart.
        Edit(scene, "\"type\": \"Station\", \"Id\": \"exit\",", "\"type\": \"Station\", \"Id\": \"ENTRANCE\",");
        Edit(scene, "\"type\": \"Station\", \"Id\": \"printer\", ", "\"type\": \"Station\", ");
        var errors = new StringWriter();

        var exit = ValidateCommand.Run(copy.Root, new StringWriter(), errors);

        Assert.Equal(1, exit);
        var lines = Lines(errors);
        // These are line beginnings, not whole lines. The printer entry stops after its path
        // because the negated number is not known here.
        string[] expected =
        {
            $"{counter}: $.Lvls[1].UpgradeCost: expected a whole number, got \"NaN\"",
            $"{counter}: $.Lvls[1].Stocks[0].Amount: -4 is outside 0 to 500",
            $"{machine}: $.Lvls[1].Model: no template \"Maple_NoSuch\"",
            $"{machine}: $.Lvls[1].ProductionTime: 0 seconds: a level that produces needs a time above 0 (it would never produce)",
            $"{press}: $.Lvls[0].WorkerCount: 100000 is outside 0 to 50",
            $"{press}: $.Lvls[0].MessageOnEnabled: a text of 5000 characters is longer than the 4000 a text may have; cut to 4000",
            $"{printer}: $.Lvls[1].ProductionTime: ",
            $"{supporters}: $.GuestCount[0].MaxCount: 100000 is outside 0 to 200",
            $"{track}: $.CapacityLevels[0].Price: -250 is outside 0 to 1000000000",
            $"{track}: $.CapacityLevels[1].Value0: NaN is not a finite number",
            $"{scene}: /Stations/exit: the station Id \"ENTRANCE\" is also the Id of /Stations/entrance",
            $"{scene}: /Stations/printer: a station needs an Id",
        };
        // Each beginning must match exactly one line, in no set order. Further error lines would
        // not fail this loop.
        foreach (var line in expected) Assert.Single(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        // The last line is the summary, so the number it gives must equal the lines before it.
        Assert.Equal($"{lines.Length - 1} content errors in {copy.Root}", lines[^1]);
    }

    /// <summary>
    /// Trimming removes the carriage return of Windows line ends, and dropping empty entries
    /// removes the piece after the final newline.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Writes the given files, with paths relative to a new uniquely named root, and returns that
    /// root.
    /// </summary>
    private string ContentFolder(params (string Path, string Text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        // Recorded before anything is written, so Dispose can remove a half-built folder if a
        // write throws.
        _roots.Add(root);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }

    public void Dispose()
    {
        // A root is recorded before it is created, so it may not exist; deleting a missing
        // directory would throw.
        foreach (var root in _roots)
            if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}

/// <summary>
/// Lets a path's folder be created inside the argument list that uses the path.
/// </summary>
internal static class PathExtensions
{
    /// <summary>Runs <paramref name="action"/> on the path's folder and gives the path back.</summary>
    public static string Also(this string path, Func<string, DirectoryInfo> action)
    {
        // The action receives the parent folder, not the path itself, so the path needs a folder
        // part. What the action returns is ignored.
        action(Path.GetDirectoryName(path)!);
        return path;
    }
}
