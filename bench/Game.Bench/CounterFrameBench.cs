/*
 * Builds a small world by hand, without loading content, and measures one engine step of it. Setup
 * makes the counters from one shared definition, queues the guests and starts their services, puts
 * the player at the first counter, then steps the host until the loops are running. Frame and
 * Cleanup use the host that Setup leaves in its field, and the world carries over from one
 * measured frame to the next.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of 4 transfer counters with 6 patient guests each, all still short of their orders, while the player
/// stands at one of them with products nobody there wants: every guest's service and the player's hand-over pass wake
/// every 0.06 s and go back to waiting.
/// </summary>
[MemoryDiagnoser]
public class CounterFrameBench
{
    /// <summary>
    /// 4 counters with 6 guests each keep 24 guest services waiting at once.
    /// </summary>
    private const int CounterCount = 4;
    private const int GuestsPerCounter = 6;

    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var model = SceneObject.Create("Counter", templates.Transform).AddComponent<StationModel>();
        // Only the definition of the wanted product exists: no Product of that kind is ever made
        // here, so the orders stay unfilled and the load stays steady.
        var wanted = new ProductDef { Name = "wanted" };
        var unwanted = new ProductDef { Name = "unwanted" };
        var def = new StationDef
        {
            Name = "counter",
            Lvls = new List<StationLevel> { new() { Model = model, MoneyPerItem = 2, Stocks = new List<ProductEntity> { new() { Product = wanted, Amount = 20 } } } },
        };
        Player? player = null;
        for (var s = 0; s < CounterCount; s++)
        {
            var obj = new SceneObject("counter " + s);
            obj.AddComponent<StationProcessTransfer>();
            var line = SceneObject.Create("Line", obj.Transform);
            // The line is off while its queue is added and comes on only after the parent has its
            // Station, so the queue becomes active with the station already in place.
            line.SetActive(false);
            line.AddComponent<StationQueue>();
            var station = obj.AddComponent<Station>();
            line.SetActive(true);
            station.Id = "counter_" + s;
            station.StationDef = def;
            station.Init();
            for (var g = 0; g < GuestsPerCounter; g++)
            {
                var agent = Carrier<Agent>("guest " + s + "." + g);
                agent.Init(AgentType.GUEST, null, null, new SpawnItem { PatienceInQueue = 0f }, 0f);
                agent.Order = new Order();
                agent.Order.Add(wanted, 2, false);
                station.Queue!.QueueEntered(agent);
                station.AddToProcessQueue(agent, static _ => { }, Station.ProcessType.COLLECT);
            }
            // Only counter 0 gets the player; the others go straight on to the next pass.
            if (s > 0) continue;
            player = Carrier<Player>("player");
            player.Carry!.AddProducts(new List<Product> { Product(unwanted), Product(unwanted) });
            station.ProcessPlayer(player, Station.ProcessType.DEPOSIT);
        }
        // Every guest loop has looked at its list and started its services.
        for (var i = 0; i < 240; i++) _host.Step();
    }

    /// <summary>
    /// Builds the object while inactive, so that the carry, its holder and the carrier are all
    /// there when it is switched on. The carry is initialised after that, before the caller uses
    /// it.
    /// </summary>
    private static T Carrier<T>(string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var carrier = obj.AddComponent<T>();
        obj.SetActive(true);
        carry.Init(null, null);
        return carrier;
    }

    private static Product Product(ProductDef kind)
    {
        var product = new SceneObject(kind.Name).AddComponent<Product>();
        product.Definition = kind;
        return product;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// A step is 1/60 s, so a 0.06 s wait spans about 3.6 frames: single frames differ in work, and
    /// the result is meaningful as an average over many.
    /// </summary>
    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
