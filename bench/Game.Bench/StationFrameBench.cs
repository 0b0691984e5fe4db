/*
 * Times a headless frame over a grid of stations, and a level change on one of them, with models
 * either built in code or loaded from content. Setup builds a single station definition with two
 * levels, places the stations, then restores their stock through a save record, so the shelves
 * fill by the game's own load path. It throws if a shelf comes up short, before anything is timed.
 * Both benchmarks then step the same host, and the level change carries its state from one call to
 * the next.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of 40 stations whose shelves hold 10 products each, with their level models; and one level
/// change of such a station, which swaps its model and hands its 10 products to the new shelf.
/// </summary>
[MemoryDiagnoser]
public class StationFrameBench
{
    private const int StationCount = 40;
    private const int ProductsPerShelf = 10;

    private EngineHost _host = null!;

    /// <summary>"code": bare models built here; "maple": Maple Ward's rack models and flyers from the content.</summary>
    [Params("code", "maple")]
    public string Models = "code";
    private Station _changing = null!;
    /// <summary>
    /// The level the next LevelChange asks for. It starts at 1 because the save restores each
    /// station at level 0.
    /// </summary>
    private int _nextLevel = 1;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        var maple = Models == "maple";
        // Only the "maple" case gets a content folder, so _host.Content may be read on that branch
        // alone.
        _host = new EngineHost(maple ? ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) : null);
        var templates = new SceneObject("Templates");
        // Switched off before the code-built models and product go under it, as they serve only as
        // templates.
        templates.SetActive(false);
        new SceneObject("Controller").AddComponent<Controller>().Init();

        var product = maple ? _host.Content!.Asset<ProductDef>("products/maple/Flyer")! : CodeProduct(templates);
        var game = new SceneObject("Game");
        var level = game.AddComponent<ControllerLevel>();
        level.ProductCollection = new ProductCollection { Products = { product } };

        var def = new StationDef
        {
            Name = "shelf",
            Lvls = maple
                ? new List<StationLevel> { Level(ContentModel("Maple_Rack1"), product), Level(ContentModel("Maple_Rack2"), product) }
                : new List<StationLevel> { Level(CodeModel(templates, "L0"), product), Level(CodeModel(templates, "L1"), product) },
        };
        // One product id repeated 10 times; all the save records share this one list.
        var guids = Enumerable.Repeat(product.UniqueId!, ProductsPerShelf).ToList();
        var save = new SaveData { Global = { WorldId = "bench" }, World = { Stations = new List<SaveStation>() } };
        var stations = new SceneObject("Stations");
        for (var i = 0; i < StationCount; i++)
        {
            var station = SceneObject.Create("shelf " + i, stations.Transform).AddComponent<Station>();
            station.Id = "shelf_" + i;
            station.StationDef = def;
            // Rows of eight, 3 units apart: station 10 stands at x = 6, z = 3, and the last, 39,
            // at x = 21, z = 12.
            station.Transform.Position = new System.Numerics.Vector3(i % 8 * 3f, 0f, i / 8 * 3f);
            save.World.Stations!.Add(new SaveStation { id = station.Id, level = 0, shelfProductGuids = guids });
        }
        var controller = game.AddComponent<ControllerGame>();
        controller.Init(save);
        level.Init(save);
        ControllerGame.StationManager!.Init(save);
        _changing = ControllerGame.StationManager.Stations[0];
        foreach (var station in ControllerGame.StationManager.Stations)
            if (station.Shelf?.Products.Count != ProductsPerShelf || !station.Model.IsAlive())
                throw new InvalidOperationException($"{station.Id} did not restore its shelf of {ProductsPerShelf}");
        // Warm every path once: frames, and a level change there and back.
        for (var i = 0; i < 120; i++) _host.Step();
        // Two calls take the station from level 0 to 1 and back, leaving _nextLevel at 1 again for
        // the first measured call.
        LevelChange();
        LevelChange();
        for (var i = 0; i < 120; i++) _host.Step();
        if (_changing.Shelf?.Products.Count != ProductsPerShelf) throw new InvalidOperationException("the hand-over lost products");
    }

    private static ProductDef CodeProduct(SceneObject templates)
    {
        var papers = new ProductDef { Name = "papers" };
        // The id's field is not public, so reflection sets it; if the field were renamed, GetField
        // would return null and setup would fail here. The save's shelf list is built from this
        // product's UniqueId.
        typeof(GuidAsset).GetField("uid", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(papers, "papers");
        papers.Template = SceneObject.Create("Paper", templates.Transform).AddComponent<Product>();
        return papers;
    }

    private static StationModel CodeModel(SceneObject templates, string name)
    {
        var model = SceneObject.Create(name, templates.Transform);
        SceneObject.Create("Shelf", model.Transform).AddComponent<StationShelf>().stackMode = StationShelf.StackMode.RANDOM;
        return model.AddComponent<StationModel>();
    }

    private StationModel ContentModel(string template) => _host.Content!.Template(template)!.GetComponent<StationModel>()!;

    /// <summary>
    /// Stock capacity equals the saved product count, and both levels share it, so a level change
    /// has room for the full shelf.
    /// </summary>
    private static StationLevel Level(StationModel model, ProductDef product)
    {
        return new StationLevel
        {
            Model = model,
            PickupEnabledFor = AgentType.ANY,
            DropEnabledFor = AgentType.ANY,
            Stocks = new List<ProductEntity> { new() { Product = product, Amount = ProductsPerShelf } },
        };
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    /// <summary>One level change and the frame that releases the old model; it goes back and forth between two levels.</summary>
    [Benchmark]
    public void LevelChange()
    {
        _changing.SetLevel(_nextLevel, false);
        // Flips 1 to 0 and 0 to 1, so each call is a real change of level.
        _nextLevel = 1 - _nextLevel;
        // This steps every station, so the result includes a whole frame's cost; compare it with
        // Frame to see the change itself.
        _host.Step(1f / 60f);
    }
}
