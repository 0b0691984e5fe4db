/*
 * Checks how data assets are shared, looked up and copied. The fixture holds two assets that refer
 * to each other and two scenes that use them. The tests compare object identity rather than
 * content, because a reference to an asset has to lead to the one instance its database holds,
 * while Instantiate has to give a separate copy.
 */
using static Engine.Tests.Content.ContentProbes;

namespace Engine.Tests.Content;

using Engine.Hosting;
using Engine.Scene;

public class DataAssetTests
{
    /// <summary>
    /// Paper names Ink as Next and Ink names Paper, so loading either one meets a cycle and has to
    /// end with both linked.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .Write("scenes.json", """["Main", "Second"]""")
        .Write("templates/Crate.json", "{}")
        .Write("assets/items/Paper.asset.json", """
            { "type": "PaperAsset", "Title": "Paper", "Next": "items/Ink", "Template": "Crate", "Plan": { "type": "SlowPlan", "Delay": 3 } }
            """)
        .Write("assets/items/Ink.asset.json", """{ "type": "GuidPaper", "uid": "ink-1", "Title": "Ink", "Next": "items/Paper" }""")
        .Write("scenes/Main.scene.json", """
            { "objects": [
                { "name": "A", "components": [ { "type": "BindProbe", "Paper": "items/Paper", "OtherPaper": "items/Ink" } ] },
                { "name": "B", "components": [ { "type": "BindProbe", "Paper": "items/Paper", "Papers": ["items/Ink"] } ] },
            ] }
            """)
        .Write("scenes/Second.scene.json", """{ "objects": [ { "name": "C", "components": [ { "type": "BindProbe", "Paper": "items/Paper" } ] } ] }""");

    [Fact]
    public void Every_reference_to_an_asset_is_the_same_object_loaded_once()
    {
        using var fixture = Fixture();
        var db = fixture.Open();
        var main = ContentFixture.BuildScene(db, "Main");
        // Built from the same database as Main, since sharing is expected across the scenes of one
        // database.
        var second = ContentFixture.BuildScene(db, "Second");
        Assert.Empty(db.Errors);

        var a = main[0].GetComponent<BindProbe>()!;
        var b = main[1].GetComponent<BindProbe>()!;
        var c = second[0].GetComponent<BindProbe>()!;
        Assert.Same(a.Paper, b.Paper);
        Assert.Same(a.Paper, c.Paper);
        Assert.Same(a.OtherPaper, b.Papers[0]);
        // Follows the cycle from Paper to Ink and back, which must arrive at the same object and
        // not at a second Paper.
        Assert.Same(a.Paper, a.Paper!.Next!.Next);
        Assert.Same(db.Asset("items/Paper"), a.Paper);
        // Each asset is referred to by several probes and by the other asset, yet OnLoaded may
        // have run only once on each.
        Assert.Equal((1, 1), (a.Paper.Loaded, a.OtherPaper!.Loaded));
    }

    [Fact]
    public void An_asset_reads_its_type_uid_templates_and_polymorphic_data()
    {
        using var fixture = Fixture();
        var db = fixture.Open();

        // Comes before any lookup by path, so finding a uid must not depend on the asset having
        // been loaded earlier.
        var ink = Assert.IsType<GuidPaper>(db.AssetByUid("ink-1"));
        var paper = db.Asset<PaperAsset>("items/Paper")!;

        // AssetPath leaves out the assets/ folder and the .asset.json ending, the same form that
        // references use.
        Assert.Equal(("Paper", "items/Paper"), (paper.Name, paper.AssetPath));
        Assert.Equal("ink-1", ink.UniqueId);
        Assert.Same(ink, paper.Next);
        Assert.Null(db.AssetByUid("nobody"));
        Assert.Same(db.Template("Crate"), paper.Template);
        Assert.Equal(3, Assert.IsType<SlowPlan>(paper.Plan).Delay);
    }

    [Fact]
    public void Instantiating_an_asset_copies_it_and_shares_the_assets_it_refers_to()
    {
        using var fixture = Fixture();
        // The host opens the folder itself, so the asset is taken from its database and not from
        // fixture.Open.
        using var host = new EngineHost(fixture.Root);
        var paper = host.Content!.Asset<PaperAsset>("items/Paper")!;

        var copy = SceneObject.Instantiate(paper);
        copy.Title = "Copy";

        Assert.NotSame(paper, copy);
        Assert.Equal("Paper", paper.Title);
        // Next is an asset in its own right and stays shared, while Plan is data owned by the
        // asset and must be copied; otherwise changing the copy's plan would alter the original.
        Assert.Same(paper.Next, copy.Next);
        Assert.NotSame(paper.Plan, copy.Plan);
    }
}
