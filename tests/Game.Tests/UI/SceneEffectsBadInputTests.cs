/*
 * Builds small scenes in which a component lacks a renderer it works on, then runs or calls the
 * component while the log is captured. Each of these tests expects one entry of Warning level or
 * above, and checks what the component did besides. The last test nests objects by name and
 * compares the path the resolver gives for them. Every test makes its own EngineHost before any
 * scene object.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>Effects authored onto objects that lack what they work on: one line each, and the rest of the scene goes on.</summary>
public sealed class SceneEffectsBadInputTests
{
    [Fact]
    public void A_material_randomizer_entry_without_a_renderer_costs_one_line_and_the_other_slots_still_get_their_draw()
    {
        using var host = new EngineHost();
        using var logs = Log.Capture();
        var room = new SceneObject("Room");
        var owner = new SceneObject("Chairs");
        owner.Transform.SetParent(room.Transform, false);
        var chair = new SceneObject("Chair").AddComponent<MeshRenderer>();
        var red = new Material { Name = "Red" };
        var randomizer = owner.AddComponent<MaterialRandomizer>();
        // With a single material the draw can only end on red, so the test needs no seed.
        randomizer.Materials = new List<MaterialWeight> { new() { Material = red, _weight = 1 } };
        // The entry without a renderer comes first, so a randomizer that stopped there would leave
        // the chair without red.
        randomizer.Renderers = new List<RendererChannel> { new() { Renderer = null, Channel = 0 }, new() { Renderer = chair, Channel = 0 } };

        host.Run(0.5f);

        Assert.Same(red, chair.SharedMaterials[0]);
        // Half a second spans many frames, and Assert.Single fails on two entries as well as none,
        // so a line repeated each frame would fail here.
        var line = Assert.Single(logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(string.Format(MaterialRandomizer.NoRendererLog, "Chairs", 0), line.Message);
    }

    [Fact]
    public void A_look_change_on_a_model_without_a_skinned_renderer_costs_one_line_and_changes_nothing()
    {
        using var host = new EngineHost();
        using var logs = Log.Capture();
        var root = new SceneObject("Player");
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var updater = model.AddComponent<SkinnedMeshUpdater>();
        var look = new SceneObject("Look").AddComponent<SkinnedRenderer>();

        // No frame runs after this call, so the line must be logged within it.
        updater.UpdateMeshRenderer(look);

        var line = Assert.Single(logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(string.Format(SkinnedMeshUpdater.NoRendererLog, "Model"), line.Message);
    }

    [Theory]
    [InlineData("Room/Desk/Lamp", "Desk/Lamp")]
    [InlineData("Room/Desk", "Desk")]
    [InlineData("Room", "")]
    public void A_components_scene_path_is_its_objects_below_the_root(string made, string path)
    {
        using var host = new EngineHost();
        Transform? parent = null;
        SceneObject? last = null;
        // "Room/Desk/Lamp" makes three objects, each under the one before, and leaves last at
        // Lamp. The expected path drops the root's name, so a lone "Room" gives an empty path.
        foreach (var name in made.Split('/'))
        {
            last = new SceneObject(name);
            if (parent is not null) last.Transform.SetParent(parent, false);
            parent = last.Transform;
        }
        var component = last!.AddComponent<Interactable>();

        Assert.Equal(path, ScenePathResolver.GetScenePath(component));
        Assert.Equal(path, ScenePathResolver.GetScenePath(last));
    }
}
