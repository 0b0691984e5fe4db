using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// The layout work a station does while play goes on: a full shelf of 10 products laid out again, its capacity sign
/// updated, and 10 waiting guests asking the line for their places. None of it should allocate.
/// </summary>
[MemoryDiagnoser]
public class StationLayoutBench
{
    private const int Products = 10;

    private EngineHost _host = null!;
    private StationShelf _shelf = null!;
    private StationQueue _queue = null!;
    private readonly List<Agent> _guests = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var model = SceneObject.Create("Model", templates.Transform);
        model.AddComponent<StationModel>();
        for (var i = 0; i < 2; i++) SceneObject.Create("Slot" + i, model.Transform).AddComponent<StationQueueSlot>();
        var shelfObject = SceneObject.Create("Shelf", model.Transform);
        shelfObject.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(2, 0, 0)));
        var shelf = shelfObject.AddComponent<StationShelf>();
        shelf.positionRandomMin = new Vector3(-0.02f);
        shelf.positionRandomMax = new Vector3(0.02f);
        shelf.rotationRandomMax = new Vector3(0, 15, 0);
        SceneObject.Create("Sign", shelfObject.Transform).AddComponent<SignMax>();

        var kind = new ProductDef { Name = "papers" };
        var level = new StationLevel
        {
            Model = model.GetComponent<StationModel>(),
            Stocks = new List<ProductEntity> { new() { Product = kind, Amount = Products } },
            CapacityDisplay = CapacityDisplay.PROGRESS,
        };
        var station = new SceneObject("Station").AddComponent<Station>();
        station.StationDef = new StationDef { Lvls = new List<StationLevel> { level } };
        var line = SceneObject.Create("Line", station.Transform);
        line.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0, 0, 20)));
        _queue = line.AddComponent<StationQueue>();
        station.Init();
        _shelf = station.Shelf!;

        for (var i = 0; i < Products; i++)
        {
            var product = new SceneObject("Product" + i).AddComponent<Product>();
            product.Definition = kind;
            _shelf.AddProduct(product);
            var guest = new SceneObject("Guest" + i).AddComponent<Agent>();
            _queue.QueueEntered(guest);
            _guests.Add(guest);
        }
        // Every cached answer and generator exists after one round.
        Relayout();
        SignUpdateFrame();
        QueuePlaces();
        _host.Run(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Relayout() => _shelf.UpdateProductsPositions();

    /// <summary>The sign told the count it already shows.</summary>
    [Benchmark]
    public bool SignSameCount() => _shelf.SignMax!.SetValue(Products, Products);

    /// <summary>A frame after the shelf's sign was updated: its ride to the top of the stack runs in the frame's tweens.</summary>
    [Benchmark]
    public void SignUpdateFrame()
    {
        _shelf.UpdateSignMax();
        _host.Step();
    }

    [Benchmark]
    public float QueuePlaces()
    {
        var sum = 0f;
        for (var i = 0; i < _guests.Count; i++) sum += _queue.GetPosDir(_guests[i])!.position.Z;
        sum += _queue.GetPosDirLast().position.Z;
        return sum;
    }
}
