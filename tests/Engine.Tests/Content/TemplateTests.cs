/*
 * Checks how template files become prototypes, how scenes and other templates build instances from
 * them, and where nesting is cut off. Most tests open a ContentDatabase through the fixture, build
 * the scene with ContentFixture.BuildScene and then compare the objects with what the JSON says.
 * Problems in the content do not throw but gather in db.Errors, so a test that expects good
 * content also checks that this list is empty. One test uses an EngineHost instead, because it
 * needs an active scene for the live copy.
 */
using System.Numerics;
using static Engine.Tests.Content.ContentProbes;

namespace Engine.Tests.Content;

using Engine.Content;
using Engine.Hosting;
using Engine.Scene;

public class TemplateTests
{
    /// <summary>
    /// Templates are named by file name without the folder, so props/Crate.json is just "Crate". A
    /// "set" key is an object path, a colon and then a property or a component field; with nothing
    /// before the colon it means the root of the instance, as in ":BindProbe.Count". The scene
    /// nests two levels: each shelf holds a Slot, and the Slot holds an instance of Crate.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .Write("scenes.json", """["Main"]""")
        .Write("templates/props/Crate.json", """
            { "components": [ { "type": "BindProbe", "Target": "Lid", "Count": 1 } ],
              "children": [ { "name": "Lid", "components": [ { "type": "PingMarker" } ] } ] }
            """)
        .Write("templates/Shelf.json", """
            { "components": [ { "type": "BindProbe", "Other": "Slot/Crate", "Template": "Crate" } ],
              "children": [ { "name": "Slot", "position": [0, 1, 0], "children": [
                  { "template": "Crate", "position": [1, 0, 0], "set": { ":BindProbe.Count": 5 } } ] } ] }
            """)
        .Write("scenes/Main.scene.json", """
            { "objects": [
                { "name": "Shelf East", "template": "Shelf", "position": [3, 0, 0], "rotation": [0, 90, 0],
                  "set": { "Slot/Crate:BindProbe.Count": 9, "Slot/Crate:BindProbe.Range.max": 4, "Slot/Crate/Lid:active": false,
                           "Slot:position": [0, 2, 0], "Slot/Crate:BindProbe.Target": "/Plain Shelf" } },
                { "name": "Plain Shelf", "template": "Shelf" },
            ] }
            """);

    [Fact]
    public void An_instance_takes_its_own_name_and_pose_and_overrides_on_top_of_nested_templates()
    {
        using var fixture = Fixture();
        var db = fixture.Open();
        var roots = ContentFixture.BuildScene(db, "Main");
        Assert.Empty(db.Errors);

        var east = ContentFixture.Find(roots, "Shelf East");
        Assert.Equal(new Vector3(3, 0, 0), east.Transform.LocalPosition);
        Assert.Equal(EulerMath.FromEuler(0, 90, 0), east.Transform.LocalRotation);
        // The entry in Shelf gives its Crate no name, so the instance is found under the name of
        // its template.
        var crate = ContentFixture.Find(roots, "Shelf East/Slot/Crate");
        var probe = crate.GetComponent<BindProbe>()!;
        // The outermost override wins: Count is 1 in Crate, 5 where Shelf uses Crate, and 9 where
        // the scene uses Shelf. "Range.max" shows that a key can reach a member inside a field.
        Assert.Equal((9, 4f), (probe.Count, probe.Range.max));
        Assert.False(crate.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 2, 0), east.Transform.Find("Slot")!.LocalPosition);
        // Plain Shelf comes after Shelf East in the scene file, so this reference can only be
        // resolved once the later object exists too.
        Assert.Equal("Plain Shelf", probe.Target!.Name);

        // The second shelf has no overrides, so it shows what Shelf itself says and that the
        // values set on Shelf East did not leak over.
        var plain = ContentFixture.Find(roots, "Plain Shelf/Slot/Crate");
        Assert.Equal(5, plain.GetComponent<BindProbe>()!.Count);
        Assert.True(plain.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 0), plain.Transform.LocalPosition);

        // the prototypes are untouched by what their instances override
        Assert.Equal(5, db.Template("Shelf")!.Transform.Find("Slot/Crate")!.SceneObject.GetComponent<BindProbe>()!.Count);
        Assert.Equal(1, db.Template("Crate")!.GetComponent<BindProbe>()!.Count);
    }

    [Fact]
    public void References_inside_an_instance_point_into_that_instance()
    {
        using var fixture = Fixture();
        var db = fixture.Open();
        var roots = ContentFixture.BuildScene(db, "Main");

        foreach (var shelf in roots)
        {
            var probe = shelf.GetComponent<BindProbe>()!;
            var crate = shelf.Transform.Find("Slot/Crate")!.SceneObject;
            Assert.Same(crate.GetComponent<BindProbe>(), probe.Other);
            // Unlike Other, which is a path inside the instance, Template names a template, so
            // both shelves refer to the one shared prototype and not to a copy.
            Assert.Same(db.Template("Crate"), probe.Template);
        }
        // Only the plain crate is checked, as the scene points the Target of the other one at
        // Plain Shelf.
        var plainCrate = ContentFixture.Find(roots, "Plain Shelf/Slot/Crate");
        Assert.Same(plainCrate.Transform.Find("Lid")!.SceneObject, plainCrate.GetComponent<BindProbe>()!.Target);
    }

    [Fact]
    public void Instantiating_a_prototype_makes_a_live_copy_whose_references_point_into_the_copy()
    {
        using var fixture = Fixture();
        using var host = new EngineHost(fixture.Root);
        var prototype = host.Content!.Template("Crate")!;

        var copy = SceneObject.Instantiate(prototype);

        // A prototype belongs to no scene and counts as inactive, and making a copy must not
        // change that.
        Assert.Null(prototype.Scene);
        Assert.False(prototype.ActiveInHierarchy);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(Scenes.Active, copy.Scene);
        Assert.Same(copy.Transform.Find("Lid")!.SceneObject, copy.GetComponent<BindProbe>()!.Target);
        // The prototype's own reference must still point at its own Lid; had the copy been bound
        // by changing shared data, it would now point into the copy.
        Assert.Same(prototype.Transform.Find("Lid")!.SceneObject, prototype.GetComponent<BindProbe>()!.Target);
    }

    [Fact]
    public void A_template_root_is_named_after_its_file()
    {
        using var fixture = Fixture().Write("templates/Named.json", """{ "name": "Other" }""");
        var db = fixture.Open();

        Assert.Equal("Named", db.Template("Named")!.Name);
        // The "name" in the file is not silently dropped: the file name wins and the entry is
        // reported as one error at $.name.
        var error = Assert.Single(db.Errors);
        Assert.Equal(("templates/Named.json", "$.name"), (error.File, error.Path));
    }

    [Fact]
    public void A_ui_object_gets_a_rect_transform_with_the_rect_values()
    {
        using var fixture = Fixture().Write("templates/Panel.json", """
            { "rect": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0.5, 0.5], "anchoredPosition": [120, -80], "sizeDelta": [200, 80] },
              "children": [ { "name": "Label", "rect": { "sizeDelta": [10, 20] } } ] }
            """);
        var db = fixture.Open();

        var rect = db.Template("Panel")!.RectTransform!;

        Assert.Empty(db.Errors);
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(120, -80), new Vector2(200, 80)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));
        // The child gives only sizeDelta, so a rect may be partial and each object reads its own.
        Assert.Equal(new Vector2(10, 20), rect.Find("Label")!.SceneObject.RectTransform!.SizeDelta);
    }

    // A runaway chain of templates must end in one clear error, not a stack overflow that takes the game down.
    [Fact]
    public void A_chain_of_templates_nested_too_deep_is_cut_with_one_error_per_cut()
    {
        using var fixture = new ContentFixture()
            .Write("scenes.json", """["Main"]""")
            .Write("scenes/Main.scene.json", """{ "objects": [ { "name": "Top", "template": "T0" } ] }""");
        // Far longer than the limit, so following the whole chain would be noticed; the last file
        // is "{}" and ends it.
        const int chain = 5000;
        for (var i = 0; i < chain; i++)
            fixture.Write($"templates/T{i}.json", i + 1 < chain ? $$"""{ "children": [ { "template": "T{{i + 1}}" } ] }""" : "{}");
        var db = fixture.Open();

        var roots = ContentFixture.BuildScene(db, "Main");

        var first = db.Errors[0];
        // T0 is the first level and T63 the sixty-fourth, so T64 would be the sixty-fifth. The
        // error names the file and entry that ask for it, not the template that was refused.
        Assert.Equal(("templates/T63.json", "$.children[0].template"), (first.File, first.Path));
        Assert.Equal("template \"T64\" is nested more than 64 templates deep", first.Message);
        // Counts steps down from Top, not objects. From T0 to T63 is 63 steps, so with the limit
        // of 64 named in the message the refused entry still leaves an empty object as the last
        // child.
        var depth = 0;
        for (var t = roots[0].Transform; t.ChildCount > 0; t = t.GetChild(0)) depth++;
        Assert.Equal(ContentDatabase.MaxTemplateNesting, depth);
    }

    /// <summary>
    /// The limit counts JSON levels, not objects. Each object adds a brace and, but for the
    /// innermost, a "children" bracket, and the file adds two levels around them, so n objects make
    /// 2n + 1 levels: 200 give 401, below 512, and 300 give 601, above it.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(300, true)]
    public void A_scene_may_nest_objects_deeply_and_past_the_limit_the_file_and_the_limit_are_named(int levels, bool tooDeep)
    {
        var scene = "{ \"name\": \"L0\" }";
        // Builds from the inside out: L0 is the innermost object and each pass wraps the text so
        // far in a new parent.
        for (var i = 1; i < levels; i++) scene = $$"""{ "name": "L{{i}}", "children": [ {{scene}} ] }""";
        using var fixture = new ContentFixture()
            .Write("scenes.json", """["Main"]""")
            .Write("scenes/Main.scene.json", $$"""{ "objects": [ {{scene}} ] }""");
        var db = fixture.Open();

        var roots = ContentFixture.BuildScene(db, "Main");

        if (!tooDeep)
        {
            Assert.Empty(db.Errors);
            // Starts at 1 because this depth counts the objects themselves, the root included.
            var depth = 1;
            for (var t = roots[0].Transform; t.ChildCount > 0; t = t.GetChild(0)) depth++;
            Assert.Equal(levels, depth);
            return;
        }
        var error = Assert.Single(db.Errors);
        Assert.Equal("scenes/Main.scene.json", error.File);
        Assert.StartsWith("nested deeper than 512 levels", error.Message);
        // The message is for whoever edits the scene, so it gives the limit as a number and not
        // the name of a setting in code.
        Assert.DoesNotContain("MaxDepth", error.ToString());
    }
}
