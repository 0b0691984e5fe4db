/*
 * Loads small content projects that each hold a planted mistake and checks that the mistake is
 * reported with its file and JSON path while everything else still loads. Cases supplies a holder
 * component, a box object and sometimes one extra file; Files builds a complete content set around
 * them, and ContentFixture writes it to disk. Two theories run the same table, one loading
 * directly and one after reading the files in parallel. The remaining tests cover rereading a
 * changed file, two mistakes in one file, the placeholder for an unknown component, and the log of
 * a running host. The paths in the table rely on the object order that Files fixes, so the two
 * must change together.
 */
using static Engine.Tests.Content.ContentProbes;

namespace Engine.Tests.Content;

using Engine.Content;
using Engine.Curves;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;

public class ContentErrorTests
{
    /// <summary>
    /// Used by the cases whose mistake lies elsewhere. It has to bind cleanly, because the theories
    /// accept exactly one error per run.
    /// </summary>
    private const string Holder = """{ "type": "BindProbe", "Count": 2 }""";
    /// <summary>
    /// An instance of the Crate template with an override on its Lid child, so it stays free of
    /// errors only while templates/Crate.json in Files declares a Lid.
    /// </summary>
    private const string Box = """{ "name": "Box", "template": "Crate", "set": { "Lid:active": false } }""";

    /// <summary>
    /// Builds a new dictionary on each call, so a test can add or replace entries freely. In the
    /// scene the holder is $.objects[0] and the box $.objects[1], which the expected paths count
    /// on, and Survivor comes after both, so finding it shows that loading went on past the bad
    /// object. The trailing commas must be accepted by the reader, or each case would report more
    /// than its one error. In the $$ string only double braces insert a value; single braces are
    /// plain JSON.
    /// </summary>
    private static Dictionary<string, string> Files(string holder, string box) => new()
    {
        ["scenes.json"] = """["Main", "Other",]""",
        ["scenes/Main.scene.json"] = $$"""
            {
              "objects": [
                { "name": "Holder", "components": [ {{holder}} ], "children": [ { "name": "Cash" } ] },
                {{box}},
                { "name": "Survivor", "components": [ { "type": "BindProbe", "Label": "ok", "Paper": "items/Paper" } ] },
              ],
            }
            """,
        ["scenes/Other.scene.json"] = """{ "objects": [ { "name": "A" } ] }""",
        ["templates/Crate.json"] = """{ "components": [ { "type": "PingMarker" } ], "children": [ { "name": "Lid" } ] }""",
        ["assets/items/Paper.asset.json"] = """{ "type": "PaperAsset", "Title": "Paper" }""",
    };

    private const string Main = "scenes/Main.scene.json";
    /// <summary>
    /// Valid only while the holder is the first object in Files and the tested component is its
    /// first component.
    /// </summary>
    private const string Comp = "$.objects[0].components[0]";

    // name, holder component, box object, extra file (path, text), then the one expected error
    public static TheoryData<string, string, string, string[], string, string, string> Cases => new()
    {
        { "unknown component type", """{ "type": "Nope", "Count": 2 }""", Box, [], Main, Comp + ".type", "unknown component type \"Nope\"" },
        { "unknown field", """{ "type": "BindProbe", "Bogus": 1, "Count": 2 }""", Box, [], Main, Comp + ".Bogus", "unknown field \"Bogus\" on BindProbe" },
        { "broken reference", """{ "type": "BindProbe", "Target": "Nowhere" }""", Box, [], Main, Comp + ".Target", "no object \"Nowhere\" under \"Holder\"" },
        { "broken root reference", """{ "type": "BindProbe", "Target": "/World/Shelf" }""", Box, [], Main, Comp + ".Target", "no object \"/World/Shelf\"" },
        { "missing component on target", """{ "type": "BindProbe", "Other": "Cash" }""", Box, [], Main, Comp + ".Other", "\"Cash\" has no BindProbe" },
        { "wrong value type", """{ "type": "BindProbe", "Count": "three" }""", Box, [], Main, Comp + ".Count", "expected a whole number, got \"three\"" },
        { "short vector", """{ "type": "BindProbe", "V3": [1, 2] }""", Box, [], Main, Comp + ".V3", "expected [x, y, z], got a list" },
        { "bad colour", """{ "type": "BindProbe", "Tint": "red" }""", Box, [], Main, Comp + ".Tint", "expected a colour" },
        { "bad enum name", """{ "type": "BindProbe", "Mood": "Sleepy" }""", Box, [], Main, Comp + ".Mood", "\"Sleepy\" is not a Mood" },
        { "missing list item", """{ "type": "BindProbe", "Numbers": [1,,2] }""", Box, [], Main, Comp + ".Numbers[1]", "missing value" },
        { "unknown asset", """{ "type": "BindProbe", "Paper": "items/Nope" }""", Box, [], Main, Comp + ".Paper", "no asset \"items/Nope\"" },
        { "abstract data without type", """{ "type": "BindProbe", "Plan": { "Weight": 1 } }""", Box, [], Main, Comp + ".Plan", "Plan needs a \"type\"" },
        { "data of a wrong type", """{ "type": "BindProbe", "Plan": { "type": "Settings" } }""", Box, [], Main, Comp + ".Plan.type", "type \"Settings\" is not a Plan" },
        { "listener method missing", """{ "type": "BindProbe", "Changed": [{ "target": "Cash", "method": "Nope" }] }""", Box, [], Main, Comp + ".Changed[0].method", "no method or property \"Nope\" on SceneObject" },
        { "listener component missing", """{ "type": "BindProbe", "Changed": [{ "target": "Cash", "component": "PingMarker", "method": "Ping" }] }""", Box, [], Main, Comp + ".Changed[0].component", "no component \"PingMarker\" on \"Cash\"" },
        { "reader that trips", """{ "type": "BindProbe", "Curve": { "keys": [["soon", 1]] } }""", Box, [], Main, Comp + ".Curve", "cannot read a TestCurve from an object" },
        { "inline asset of a wrong type", """{ "type": "BindProbe", "Paper": { "type": "FastPlan" } }""", Box, [], Main, Comp + ".Paper.type", "type \"FastPlan\" is not a PaperAsset" },
        { "bad curve key", """{ "type": "BindProbe", "Ease": { "keys": [[0, 0], [1]] } }""", Box, [], Main, Comp + ".Ease.keys[1]", "a curve key is [time, value, inTangent, outTangent]" },
        { "bad spline knot", """{ "type": "BindProbe", "Knots": [[0, 0, 0], { "Place": [1, 0, 0] }] }""", Box, [], Main, Comp + ".Knots[1].Place", "unknown field \"Place\" on SplineKnot" },
        { "missing named medium", """{ "type": "BindProbe", "Icon": "nope" }""", Box, [], Main, Comp + ".Icon", "no TestSprite \"nope\" in test-sprites/" },
        { "unknown template", Holder, """{ "name": "Box", "template": "Cratee" }""", [], Main, "$.objects[1].template", "no template \"Cratee\"" },
        { "unknown object key", Holder, """{ "name": "Box", "template": "Crate", "colour": 1 }""", [], Main, "$.objects[1].colour", "unknown key \"colour\"" },
        { "override of a missing child", Holder, """{ "name": "Box", "template": "Crate", "set": { "Lud:active": false } }""", [], Main, "$.objects[1].set.Lud:active", "no object \"Lud\" in \"Box\"" },
        { "override of an unknown field", Holder, """{ "name": "Box", "template": "Crate", "set": { ":PingMarker.Nope": 1 } }""", [], Main, "$.objects[1].set[':PingMarker.Nope']", "unknown field \"Nope\" on PingMarker" },
        { "override of a wrong value", Holder, """{ "name": "Box", "template": "Crate", "set": { ":PingMarker.Pings": "many" } }""", [], Main, "$.objects[1].set[':PingMarker.Pings']", "expected a whole number" },
        { "malformed template", Holder, Box, ["templates/Barrel.json", """{ "children": [ { "name": "A" } }"""], "templates/Barrel.json", "$.children", "malformed JSON" },
        { "malformed scene", Holder, Box, ["scenes/Other.scene.json", """{ "objects": [ { "name": "A" ] }"""], "scenes/Other.scene.json", "$.objects[0]", "malformed JSON" },
        { "duplicate template name", Holder, Box, ["templates/more/Crate.json", "{}"], "templates/more/Crate.json", "", "duplicate template name \"Crate\": templates/Crate.json and templates/more/Crate.json" },
        { "template that contains itself", Holder, Box, ["templates/Loop.json", """{ "children": [ { "template": "Loop" } ] }"""], "templates/Loop.json", "$.children[0].template", "template \"Loop\" contains itself" },
        { "asset of unknown type", Holder, Box, ["assets/items/Bad.asset.json", """{ "type": "Nope" }"""], "assets/items/Bad.asset.json", "$.type", "unknown type \"Nope\"" },
        { "asset with a wrong value", Holder, Box, ["assets/items/Bad.asset.json", """{ "type": "PaperAsset", "Weight": true }"""], "assets/items/Bad.asset.json", "$.Weight", "expected a whole number, got true" },
        { "asset without type", Holder, Box, ["assets/items/Bad.asset.json", """{ "Title": "x" }"""], "assets/items/Bad.asset.json", "$", "a data asset needs a \"type\"" },
        { "scene listed without a file", Holder, Box, ["scenes.json", """["Main", "Other", "Gone"]"""], "scenes.json", "$[2]", "no scenes/Gone.scene.json" },
        { "malformed other JSON", Holder, Box, ["animation/Run.controller.json", "{ \"states\": [ }"], "animation/Run.controller.json", "$.states", "malformed JSON" },
    };

    /// <summary>
    /// File and path must match exactly, while the message only has to contain the expected text.
    /// For example, "Numbers": [1,,2] must be reported at $.objects[0].components[0].Numbers[1],
    /// the index of the gap, with "missing value" somewhere in the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_problem_gives_one_error_with_file_and_path_and_the_rest_loads(
        string name, string holder, string box, string[] extra, string file, string path, string message)
    {
        // Cases about the holder pass the healthy Box and cases about the box pass the healthy
        // Holder, so a single mistake reaches the database.
        var files = Files(holder, box);
        // The array is either empty or a path followed by its text. The indexer replaces an
        // existing entry, which "scene listed without a file" needs for scenes.json and "malformed
        // scene" for the Other scene; Add would throw on those keys.
        if (extra.Length == 2) files[extra[0]] = extra[1];
        using var fixture = new ContentFixture(files);

        var db = fixture.Open();
        db.LoadAll();

        // Single fails on no error as well as on several, so a mistake that sets off a follow-up
        // error elsewhere also fails the case. The check comes before BuildScene, so LoadAll alone
        // has to find the problem.
        var error = Assert.Single(db.Errors);
        Assert.True(error.File == file && error.Path == path && error.Message.Contains(message, StringComparison.Ordinal),
            $"{name}: got \"{error}\"");
        // Main must still build in each case. That is why the cases expecting "malformed JSON" put
        // it in a template, in the Other scene or in a controller file, and not in Main.
        var roots = ContentFixture.BuildScene(db, "Main");
        var survivor = ContentFixture.Find(roots, "Survivor").GetComponent<BindProbe>()!;
        Assert.Equal("ok", survivor.Label);
        Assert.Equal("Paper", survivor.Paper!.Title);
        // In "duplicate template name" the second Crate file holds only {} and has no Lid, so this
        // also proves that templates/Crate.json keeps the name.
        Assert.NotNull(db.Template("Crate")!.Transform.Find("Lid"));
    }

    // The program reads and parses its content files on other threads while its window opens.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Content_read_on_the_side_gives_the_same_one_error_and_the_rest_loads(
        string name, string holder, string box, string[] extra, string file, string path, string message)
    {
        var files = Files(holder, box);
        if (extra.Length == 2) files[extra[0]] = extra[1];
        using var fixture = new ContentFixture(files);

        var db = fixture.Open();
        // BeginPreparing yields the files and Prepare takes one of them, with at most two running
        // at once. ForEach returns only when all of them are done, so LoadAll never overlaps a
        // Prepare. A problem met during this step must be neither lost nor reported a second time
        // by LoadAll, as the single error below demands.
        Parallel.ForEach(db.BeginPreparing(), new ParallelOptions { MaxDegreeOfParallelism = 2 }, db.Prepare);
        db.LoadAll();

        var error = Assert.Single(db.Errors);
        Assert.True(error.File == file && error.Path == path && error.Message.Contains(message, StringComparison.Ordinal),
            $"{name}: got \"{error}\"");
        var survivor = ContentFixture.Find(ContentFixture.BuildScene(db, "Main"), "Survivor").GetComponent<BindProbe>()!;
        Assert.Equal("Paper", survivor.Paper!.Title);
    }

    /// <summary>
    /// Prepared content is a snapshot of the file at the time of Prepare. Crate is prepared with a
    /// Lid only, so a Handle can be found later only if the file was read again.
    /// </summary>
    [Fact]
    public void What_was_read_on_the_side_and_dropped_is_read_again_as_the_file_now_stands()
    {
        using var fixture = new ContentFixture(Files(Holder, Box));
        var db = fixture.Open();
        foreach (var file in db.BeginPreparing()) db.Prepare(file);

        // The rewrite has to follow Prepare. Done earlier, the snapshot would already contain
        // Handle and the test would pass even if ForgetPrepared did nothing.
        fixture.Write("templates/Crate.json", """{ "children": [ { "name": "Lid" }, { "name": "Handle" } ] }""");
        db.ForgetPrepared();

        // No LoadAll has run, so the template has to be loaded on demand when it is asked for.
        Assert.NotNull(db.Template("Crate")!.Transform.Find("Handle"));
        Assert.Empty(db.Errors);
    }

    /// <summary>
    /// Plants one mistake in the holder and one in the box, so that a validator stopping at the
    /// first problem of a file would fail.
    /// </summary>
    [Fact]
    public void Two_problems_in_one_file_give_two_errors_and_the_validator_lists_both()
    {
        var files = Files("""{ "type": "Nope" }""", """{ "name": "Box", "template": "Cratee" }""");
        using var fixture = new ContentFixture(files);

        // The validator needs only the folder path; the test opens no database of its own.
        var errors = ContentValidator.Validate(fixture.Root);

        // Compares as a sequence, so the errors must also come in document order, objects[0]
        // before objects[1].
        Assert.Equal(new[] { "$.objects[0].components[0].type", "$.objects[1].template" }, errors.Select(e => e.Path));
        // Pins the printed form "file: path: message", which the logging test below relies on too.
        Assert.Equal($"{Main}: $.objects[1].template: no template \"Cratee\" in templates/", errors[1].ToString());
    }

    /// <summary>
    /// The object keeps a MissingComponent where the unknown one stood, and the full dotted name
    /// from the JSON has to survive in it, not just the last part.
    /// </summary>
    [Fact]
    public void An_unknown_component_stays_as_a_placeholder_that_keeps_its_type_name()
    {
        using var fixture = new ContentFixture(Files("""{ "type": "Vantrel.Idle.Nope", "Count": 2 }""", Box));
        var db = fixture.Open();

        var holder = ContentFixture.Find(ContentFixture.BuildScene(db, "Main"), "Holder");

        Assert.Equal("Vantrel.Idle.Nope", holder.GetComponent<MissingComponent>()!.TypeName);
    }

    /// <summary>
    /// Here the host opens the content itself and problems go to the log, unlike
    /// ContentFixture.Open, which turns logging off.
    /// </summary>
    [Fact]
    public void Bad_content_in_a_running_game_is_logged_once_and_the_scene_still_loads()
    {
        using var fixture = new ContentFixture(Files("""{ "type": "BindProbe", "Target": "Nowhere", "Count": 2 }""", Box));
        // Capture starts before the host exists, so errors logged while it starts up are counted
        // as well. Disposal runs in reverse order: the host, then the capture, then the folder.
        using var log = Log.Capture();
        using var host = new EngineHost(fixture.Root);

        var op = Scenes.LoadAsync("Main");
        // A single step must be enough to complete the load, since IsDone is checked straight
        // after it.
        host.Step();

        Assert.True(op.IsDone);
        var errors = log.Messages(LogLevel.Error).ToList();
        // The inner Single is what proves "once": the same error logged at startup and again on
        // scene load would give two messages.
        Assert.Equal($"{Main}: {Comp}.Target: no object \"Nowhere\" under \"Holder\"", Assert.Single(errors));
        // Count stands in the same component as the broken Target, so one bad field must not stop
        // its neighbours from being bound.
        Assert.Equal(2, op.Scene!.FindFirst<BindProbe>()!.Count);
    }
}
