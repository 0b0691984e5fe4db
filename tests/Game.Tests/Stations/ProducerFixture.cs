/*
 * Builds the small production worlds used by the producer tests, on top of a StationsFixture.
 * Shelf() makes feeding or receiving stations, and Producer() makes a station with a chosen
 * production component and a progress bubble. A test creates its stations, links them through the
 * returned producer, calls Start, then uses Fill and Run and reads shelves with Count.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>A headless world of feeding stations and one producing station, with product kinds A, B and Out.</summary>
public sealed class ProducerFixture : IDisposable
{
    public ProducerFixture()
    {
        World = new StationsFixture();
        _ = World.Any;
        A = World.Kind("a");
        B = World.Kind("b");
        Out = World.Kind("out");
    }

    public StationsFixture World { get; }
    public ProductDef A { get; }
    public ProductDef B { get; }
    public ProductDef Out { get; }

    /// <summary>A station whose shelf stocks the given kinds; it makes nothing itself.</summary>
    public Station Shelf(string id, params (ProductDef kind, int amount)[] stocks) =>
        World.Station(id, StationsFixture.Def(World.ShelfLevel(id + "_L0", stocks)));

    /// <summary>A producing station whose shelf stocks <paramref name="stock"/> of Out, with a progress bubble below it.</summary>
    public Station Producer<T>(string id, float time, int stock, List<ProductEntity>? inputs, out T producer, float coolDown = 0f,
        List<ProductEntity>? outputs = null, (ProductDef kind, int amount)[]? extraStocks = null)
        where T : Component, new()
    {
        // The entry for Out comes first, then the extra stocks. A stock of 0 still lists Out but
        // leaves no room for it.
        var level = World.ShelfLevel(id + "_L0", new[] { (Out, stock) }.Concat(extraStocks ?? Array.Empty<(ProductDef, int)>()).ToArray());
        level.ProductionTime = time;
        level.ProductionCoolDown = coolDown;
        level.ProductionResourceItems = inputs;
        // Null means the usual single Out per cycle. An empty list is kept as it is and gives a
        // level that has nothing to produce.
        level.ProductionItems = outputs ?? new List<ProductEntity> { new() { Product = Out, Amount = 1 } };
        // A lambda cannot assign an out parameter, so the component travels through this local. It
        // is set while World.Station builds the parts and copied out afterwards.
        T made = null!;
        var station = World.Station(id, StationsFixture.Def(level), parts: obj =>
        {
            made = obj.AddComponent<T>();
            var bubbleObj = SceneObject.CreateUI("Bubble", obj.Transform);
            var bubble = bubbleObj.AddComponent<BubbleProcess>();
            bubble.resources = SceneObject.CreateUI("Resources", bubbleObj.Transform);
            bubble.resourcesText = bubble.resources.AddComponent<Text>();
        });
        producer = made;
        return station;
    }

    public static List<ProductEntity> Needs(params (ProductDef kind, int amount)[] entries) =>
        entries.Select(e => new ProductEntity { Product = e.kind, Amount = e.amount }).ToList();

    /// <summary>
    /// Inactive objects are included so that the bubble is found while it is hidden.
    /// </summary>
    public BubbleProcess Bubble(Station station) => station.GetComponentInChildren<BubbleProcess>(includeInactive: true)!;

    /// <summary>Puts products of the kind on the station's shelf at once.</summary>
    public void Fill(Station station, ProductDef kind, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var product = SceneObject.Instantiate(kind.Template!, station.Transform);
            // The kind is set before the product goes on the shelf, since shelves count and accept
            // products by kind.
            product.Definition = kind;
            station.Shelf!.AddProduct(product);
        }
    }

    public static int Count(Station station, ProductDef kind) => station.Shelf!.GetProductCount(kind);

    public void Start() => World.Start();

    public void Run(float seconds) => World.Run(seconds);

    public void Dispose() => World.Dispose();
}
