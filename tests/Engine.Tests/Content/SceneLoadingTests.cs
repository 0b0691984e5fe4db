/*
 * Drives scene loading, scene unloading and resource lookup through a real EngineHost over a
 * content folder written for each test. Scene requests only start an operation; host.Step() runs
 * the frame that completes it, so the tests step before they read op.Scene. LifeProbe.Calls is a
 * static list that the probe components add their callbacks to, so a test clears it just before
 * the part it wants to observe. Resources are read straight after the host is built, with no step
 * in between.
 */
using static Engine.Tests.Content.ContentProbes;

namespace Engine.Tests.Content;

using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;

public class SceneLoadingTests
{
    /// <summary>
    /// Boot is listed first and Main second, which gives Main build index 1. In Main, B is a child
    /// of A, and C is inactive, so the three objects cover nesting and the case without callbacks.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .Write("scenes.json", """["Boot", "Main"]""")
        .Write("scenes/Boot.scene.json", """{ "objects": [] }""")
        .Write("scenes/Main.scene.json", """
            { "objects": [
                { "name": "A", "components": [ { "type": "LifeProbe", "Id": "a" } ],
                  "children": [ { "name": "B", "components": [ { "type": "LifeProbe", "Id": "b" } ] } ] },
                { "name": "C", "active": false, "components": [ { "type": "LifeProbe", "Id": "c" } ] },
            ] }
            """)
        .Write("resources/Controller.json", """
            { "components": [ { "type": "BindProbe", "Label": "ctrl", "Target": "Child" } ], "children": [ { "name": "Child" } ] }
            """)
        .Write("resources/ui/Toast.json", """{ "rect": {} }""")
        .Write("resources/Settings.json", """{ "type": "PaperAsset", "Title": "Settings" }""")
        .Write("resources/version.txt", "1.2.3\n");

    [Fact]
    public void A_scene_loads_at_the_end_of_a_later_frame_with_its_build_index_and_callbacks()
    {
        using var fixture = Fixture();
        using var host = new EngineHost(fixture.Root);
        LifeProbe.Calls.Clear();

        var op = Scenes.LoadAsync("Main");
        // The request alone must not load anything; the scene appears only once a frame has run.
        Assert.False(op.IsDone);
        host.Step();

        Assert.True(op.IsDone);
        var scene = op.Scene!;
        // The root count is 2, for A and C; B sits below A and is not counted.
        Assert.Equal(("Main", 1, 2), (scene.Name, scene.BuildIndex, scene.RootCount));
        // The order matters here: a parent gets both Awake and OnEnable before its child gets
        // either, and the inactive C gets neither.
        Assert.Equal(new[] { "Awake a", "OnEnable a", "Awake b", "OnEnable b" }, LifeProbe.Calls);
        Assert.Same(scene, SceneObject.Find("/A")!.Scene);
    }

    [Fact]
    public void Loading_by_build_index_and_unloading_destroy_the_objects_with_their_callbacks()
    {
        using var fixture = Fixture();
        using var host = new EngineHost(fixture.Root);
        var op = Scenes.LoadAsync(1);
        host.Step();
        var roots = op.Scene!.GetRootObjects();
        // Drops the callbacks of the load, so that the list compared below holds those of the
        // unload only.
        LifeProbe.Calls.Clear();

        var unload = Scenes.UnloadAsync(op.Scene);
        host.Step();

        Assert.True(unload.IsDone);
        Assert.All(roots, r => Assert.False(r.IsAlive()));
        // "c" was never active, so it never woke and gets no callbacks
        Assert.Equal(new[] { "OnDestroy a", "OnDestroy b", "OnDisable a", "OnDisable b" }, LifeProbe.Calls.Order());
        Assert.Null(Scenes.GetByName("Main"));
    }

    [Fact]
    public void Resources_load_templates_assets_and_texts_by_name()
    {
        using var fixture = Fixture();
        using var host = new EngineHost(fixture.Root);

        var controller = Resources.Load<SceneObject>("Controller")!;
        // A second load gives the same object, so a change made to a loaded resource is seen by
        // all who load it; Instantiate below is the way to get a separate one.
        Assert.Same(controller, Resources.Load("Controller"));
        Assert.Null(controller.Scene);
        // The type argument picks what is returned from the same file: the object itself, or a
        // component on its root.
        Assert.Equal("ctrl", Resources.Load<BindProbe>("Controller")!.Label);
        Assert.Equal("Toast", Resources.Load<SceneObject>("ui/Toast")!.Name);
        Assert.NotNull(Resources.Load<RectTransform>("ui/Toast"));
        Assert.Equal("Settings", Resources.Load<PaperAsset>("Settings")!.Title);
        // The name leaves out the .txt extension, and the text comes back as it is, with its final
        // line break.
        Assert.Equal("1.2.3\n", Resources.LoadText("version"));
        Assert.Equal("1.2.3\n", Resources.Load<TextAsset>("version")!.Text);
        // An unknown name gives null and does not throw.
        Assert.Null(Resources.Load<SceneObject>("Missing"));
        Assert.Null(Resources.LoadText("Missing"));

        var copy = SceneObject.Instantiate(controller);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy.Transform.Find("Child")!.SceneObject, copy.GetComponent<BindProbe>()!.Target);
    }
}
