/*
 * Checks how JSON text becomes a field value, one kind of field at a time. Each row of Values
 * gives a JSON pair, a function that reads the result from the probe, and the expected value.
 * Fixture puts the pair into the Holder's BindProbe inside a fixed scene, and the theory builds
 * that scene, requires that no errors came up, and compares. The Invoke and Volume helpers raise
 * an event first, because a bound listener shows only in what it does.
 */
using System.Numerics;
using static Engine.Tests.Content.ContentProbes;

namespace Engine.Tests.Content;

using Engine.Core;
using Engine.Curves;
using Engine.Scene;
using Engine.Tweening;

/// <summary>
/// Object paths start at the holder: "Cash" is its child, "." the holder itself and "../Lamp" a
/// sibling, while a leading slash starts at the scene's roots. An empty path gives null without an
/// error. A field of a component or interface type takes the matching component from the object
/// found.
/// </summary>
public class FieldBindingTests
{
    // The holder's probe gets one field per case; the rest of the room is what paths point at.
    private const string Scene = """
        // comments and trailing commas are allowed everywhere
        {
          "objects": [
            { "name": "Room", "children": [
                { "name": "Holder", "components": [ { "type": "BindProbe", FIELD, } ],
                  "children": [ { "name": "Cash", "components": [ { "type": "PingMarker" } ] } ] },
                { "name": "Lamp" },
            ] },
            { "name": "World", "children": [ { "name": "Stations", "children": [
                { "name": "Shelf A", "components": [ { "type": "BindProbe", "Label": "shelf" } ] } ] } ] },
          ],
        }
        """;

    /// <summary>
    /// The field text must be a whole "name": value pair without a trailing comma, because the
    /// scene text supplies one. The sprite file need not be an image, since TestSprite keeps only
    /// its name and path. The other files give asset, template and clip names something to resolve
    /// to.
    /// </summary>
    private static ContentFixture Fixture(string field) => new ContentFixture()
        .Write("scenes.json", """["Main",]""")
        .Write("scenes/Main.scene.json", Scene.Replace("FIELD", field))
        .Write("templates/Crate.json", """{ "components": [ { "type": "PingMarker" } ], "children": [ { "name": "Lid" } ] }""")
        .Write("assets/items/Paper.asset.json", """{ "type": "PaperAsset", "Title": "Paper" }""")
        .Write("test-sprites/icon_papers.png", "not really a picture")
        .Write("test-clips/Walk.clip.json", """{ "Length": 1.5, "Loop": true }""");

    /// <summary>
    /// Rows return a tuple or joined string where several values matter, so one comparison covers
    /// them. In the Ease row the keys are given as time 1, then time 0, and Keys[0] must have the
    /// out tangent 2 of [0, 0, 0, 2], which proves that they are sorted by time. In the Papers row
    /// the two entries must be the same object, not merely equal.
    /// </summary>
    public static TheoryData<string, Func<BindProbe, object?>, object?> Values => new()
    {
        { "\"Count\": 3", p => p.Count, 3 },
        { "\"Count\": 3.0", p => p.Count, 3 },
        { "\"Speed\": 1.5", p => p.Speed, 1.5f },
        { "\"Speed\": 2", p => p.Speed, 2f },
        { "\"Big\": 1e10", p => p.Big, 1e10 },
        { "\"Long\": 5000000000", p => p.Long, 5000000000L },
        { "\"On\": true", p => p.On, true },
        { "\"Label\": \"hello\"", p => p.Label, "hello" },
        { "\"Mood\": \"Busy\"", p => p.Mood, Mood.Busy },
        { "\"Mood\": \"busy\"", p => p.Mood, Mood.Busy },
        { "\"Mood\": 5", p => p.Mood, Mood.Busy },
        { "\"Sides\": \"Left, Right\"", p => p.Sides, Sides.Left | Sides.Right },
        { "\"Maybe\": 4", p => p.Maybe, 4 },
        { "\"V2\": [1, 2]", p => p.V2, new Vector2(1, 2) },
        { "\"V3\": [1, 2, 3]", p => p.V3, new Vector3(1, 2, 3) },
        { "\"V3\": { \"x\": 1, \"y\": 2, \"z\": 3 }", p => p.V3, new Vector3(1, 2, 3) },
        { "\"V4\": [1, 2, 3, 4]", p => p.V4, new Vector4(1, 2, 3, 4) },
        { "\"Rotation\": [0, 90, 0]", p => p.Rotation, EulerMath.FromEuler(0, 90, 0) },
        { "\"Tint\": \"#FF000080\"", p => p.Tint, new Color(1, 0, 0, 128 / 255f) },
        { "\"Tint\": \"#336699\"", p => p.Tint, Color.FromHex("#336699FF") },
        { "\"Numbers\": [1, 2, 3,]", p => string.Join(",", p.Numbers), "1,2,3" },
        { "\"Words\": [\"a\", \"b\"]", p => string.Join(",", p.Words), "a,b" },
        { "\"Range\": { \"min\": 1, \"max\": 2 }", p => (p.Range.min, p.Range.max), (1f, 2f) },
        { "\"Nested\": { \"Level\": 2, \"Name\": \"n\", \"Range\": { \"max\": 5 } }", p => $"{p.Nested!.Level}/{p.Nested.Name}/{p.Nested.Range.max}", "2/n/5" },
        { "\"Plan\": { \"type\": \"FastPlan\", \"Weight\": 1, \"Boost\": 3 }", p => p.Plan is FastPlan f ? (f.Weight, f.Boost) : null, (1f, 3f) },
        { "\"Plans\": [{ \"type\": \"FastPlan\" }, { \"type\": \"SlowPlan\", \"Delay\": 2 }]", p => string.Join(",", p.Plans.Select(x => x.GetType().Name)), "FastPlan,SlowPlan" },
        { "\"_hidden\": 7", p => p.Hidden, 7 },
        { "\"Paper\": \"items/Paper\"", p => (p.Paper!.Title, p.Paper.AssetPath, p.Paper.Name), ("Paper", "items/Paper", "Paper") },
        { "\"Paper\": { \"type\": \"GuidPaper\", \"Title\": \"inline\" }", p => (p.Paper!.GetType().Name, p.Paper.Title, p.Paper.AssetPath), ("GuidPaper", "inline", "") },
        { "\"Papers\": [\"items/Paper\", \"items/Paper\"]", p => ReferenceEquals(p.Papers[0], p.Papers[1]), true },
        { "\"Target\": \"Cash\"", p => p.Target!.Name, "Cash" },
        { "\"Target\": \".\"", p => p.Target!.Name, "Holder" },
        { "\"Target\": \"../Lamp\"", p => p.Target!.Name, "Lamp" },
        { "\"Target\": \"/World/Stations/Shelf A\"", p => p.Target!.Name, "Shelf A" },
        { "\"TargetTransform\": \"Cash\"", p => p.TargetTransform == p.Transform.Find("Cash"), true },
        { "\"Other\": \"/World/Stations/Shelf A\"", p => p.Other!.Label, "shelf" },
        { "\"Pingable\": \"Cash\"", p => ((Component)p.Pingable!).Name, "Cash" },
        { "\"Template\": \"Crate\"", p => (p.Template!.Name, p.Template.Scene is null), ("Crate", true) },
        { "\"TemplateMarker\": \"Crate\"", p => p.TemplateMarker!.SceneObject.Name, "Crate" },
        { "\"Target\": \"\"", p => p.Target, null },
        { "\"Changed\": [{ \"target\": \"Cash\", \"component\": \"PingMarker\", \"method\": \"Ping\", \"arg\": true }]", p => Invoke(p, () => p.Changed.Invoke(false)), "1 True" },
        { "\"Changed\": [{ \"target\": \"Cash\", \"component\": \"PingMarker\", \"method\": \"Ping\" }]", p => Invoke(p, () => p.Changed.Invoke(true)), "1 True" },
        { "\"Fired\": [{ \"target\": \"Cash\", \"component\": \"PingMarker\", \"method\": \"Volume\", \"arg\": 0.5 }]", p => Volume(p), 0.5f },
        { "\"Icon\": \"icon_papers\"", p => p.Icon!.File, "test-sprites/icon_papers.png" },
        { "\"Curve\": { \"keys\": [[0, 1], [1, 2]] }", p => p.Curve!.Keys.Count, 2 },
        { "\"Ease\": { \"keys\": [[1, 1], [0, 0, 0, 2]] }", p => (p.Ease!.Keys.Count, p.Ease.Keys[0].OutTangent, p.Ease.Evaluate(1)), (2, 2f, 1f) },
        { "\"Knots\": [[1, 2, 3], { \"Position\": [0, 0, 1], \"TangentIn\": [0, 0, -1] }]", p => (p.Knots[0].Position, p.Knots[1].Position, p.Knots[1].TangentIn), (new Vector3(1, 2, 3), Vector3.UnitZ, -Vector3.UnitZ) },
        { "\"Clip\": \"Walk\"", p => (p.Clip!.Length, p.Clip.Loop), (1.5f, true) },
    };

    /// <summary>
    /// Values are compared as boxed objects, so the type counts too: 3.0 in the JSON must arrive as
    /// the int 3, and Speed must be matched with 2f, not 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_is_read_by_its_type(string field, Func<BindProbe, object?> read, object? expected)
    {
        using var fixture = Fixture(field);
        var db = fixture.Open();
        var roots = ContentFixture.BuildScene(db, "Main");

        // Checked before the value, so a row fails with the reported problem rather than with a
        // null or default found in the field.
        Assert.Empty(db.Errors);
        // The holder sits below Room and not at the top, which gives "../Lamp" a parent to climb
        // to.
        var probe = ContentFixture.Find(roots, "Room/Holder").GetComponent<BindProbe>()!;
        Assert.Equal(expected, read(probe));
    }

    /// <summary>
    /// Takes the raising as a callback because Changed needs an argument that differs by row. With
    /// "arg": true the event is raised with false and the result must still be "1 True", so the
    /// listener's own argument wins. Without "arg" the raised value is passed on.
    /// </summary>
    private static string Invoke(BindProbe p, Action raise)
    {
        raise();
        // Looks the marker up through the scene and not through the event, so the call must have
        // reached the real component on Cash.
        var marker = p.Transform.Find("Cash")!.SceneObject.GetComponent<PingMarker>()!;
        return $"{marker.Pings} {marker.Last}";
    }

    /// <summary>
    /// Fired passes no argument, so the 0.5 can only come from the listener's "arg". Volume starts
    /// at 0, so an event without effect fails the row.
    /// </summary>
    private static float Volume(BindProbe p)
    {
        p.Fired.Invoke();
        return p.Transform.Find("Cash")!.SceneObject.GetComponent<PingMarker>()!.Volume;
    }
}
