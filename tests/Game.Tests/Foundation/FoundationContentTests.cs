/*
 * Checks that pools and ranges written as JSON come out of the content loader as working objects.
 * The constructor writes a small content tree to a temporary folder and mounts it; a test then
 * calls LoadGallery and looks up the parts it needs in the loaded scene. The engine field is
 * created before the mount and disposed before the folder is deleted.
 */
using Engine;
using Vantrel.Utils;
using Range = Vantrel.Utils.Range;

namespace Game.Tests.Foundation;

/// <summary>Holds authored ranges, as spawners and states do.</summary>
public class RangeHolder : Component
{
    public Range interval;
    public Range snooze;
    public RangeInt count;
    public RangeInt size;
}

public class FoundationContentTests : IDisposable
{
    private readonly FoundationHost _f = new();
    /// <summary>
    /// The random part keeps test instances from sharing a folder, since each one deletes its own
    /// at the end.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "foundation-content-" + Guid.NewGuid().ToString("N"));

    public FoundationContentTests()
    {
        Write("scenes.json", """["Gallery"]""");
        Write("templates/Crate.json", """
            { "components": [ { "type": "Game.Tests.Foundation.Crate", "_poolablePoolableConfig": { "instancesMax": 3, "instancesStart": 2 } } ] }
            """);
        Write("resources/Barrel.json", """{ "components": [ { "type": "Barrel" } ] }""");
        // The four ranges use four notations: a text pair, a bare number, a number as text and an
        // object with named fields. The comma after the last object is deliberate input too, as
        // the load must finish without errors.
        Write("scenes/Gallery.scene.json", """
            { "objects": [
                { "name": "Pools", "components": [ { "type": "PoolerPart", "PoolDefinitions": [ { "templateObject": "Crate" } ] } ] },
                { "name": "Ranges", "components": [ {
                    "type": "RangeHolder", "interval": "2.5,5", "snooze": 3, "count": "4", "size": { "IsRange": true, "min": 1, "max": 4 } } ] },
            ] }
            """);
        ContentDatabase.Mount(_root);
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_root, true);
    }

    private void LoadGallery()
    {
        var load = Runtime.Current.Scenes.LoadAsync("Gallery", false);
        // Loading spreads over frames, so the engine is stepped until it is done; a lookup before
        // that could find nothing.
        _f.Host.RunUntil(() => load.IsDone, 2f, "the gallery scene");
    }

    [Fact]
    public void A_scene_pool_part_prewarms_its_template_and_spawns_by_type()
    {
        LoadGallery();
        var part = SceneObject.FindFirst<PoolerPart>()!;
        // Counted before any spawn: the two waiting copies come from instancesStart in the
        // template.
        Assert.Equal(2, PoolFixture.Waiting(part, "Crate"));

        var crate = Pooler.Spawn<Crate>()!;
        Assert.True(crate.SceneObject.ActiveInHierarchy);
        Assert.Equal(3, crate.PoolableConfig.instancesMax);
    }

    [Fact]
    public void Resource_pools_load_their_template_from_content()
    {
        LoadGallery();
        // No pool in the scene lists Barrel, so this option has to fetch the template from the
        // resources folder.
        var barrel = Pooler.Spawn<Barrel>("Barrel", null, null, new SpawnOptions { tryLoadFromResources = true });
        Assert.NotNull(barrel);
    }

    [Fact]
    public void Ranges_read_as_numbers_texts_or_fields()
    {
        LoadGallery();
        var holder = SceneObject.FindFirst<RangeHolder>()!;
        Assert.Equal((true, 2.5f, 5f), (holder.interval.IsRange, holder.interval.min, holder.interval.max));
        // A single number sets both ends to the same value and leaves IsRange false.
        Assert.Equal((false, 3f, 3f), (holder.snooze.IsRange, holder.snooze.min, holder.snooze.max));
        Assert.Equal((false, 4, 4), (holder.count.IsRange, holder.count.min, holder.count.max));
        Assert.Equal((true, 1, 4), (holder.size.IsRange, holder.size.min, holder.size.max));
        // Badly read fields are also collected as errors, so an empty list rules out a value that
        // is right only by default.
        Assert.Empty(ContentDatabase.Current!.Errors);
    }
}
