using System.Numerics;
using System.Threading;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of 10 shelves whose guests wait for a product that is not there yet (each retries every 0.06 s,
/// as a patient guest does), one player waiting at an empty shelf frame by frame, and the player standing in an empty
/// cash pile: the serving paths that run every frame while nothing changes hands.
/// </summary>
[MemoryDiagnoser]
public class ServeFrameBench
{
    private const int ShelfCount = 10;
    private const int GuestsPerShelf = 3;

    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        var model = SceneObject.Create("Rack", templates.Transform).AddComponent<StationModel>();
        SceneObject.Create("Shelf", model.Transform).AddComponent<StationShelf>();
        var flyer = new ProductDef { Name = "flyer" };
        var def = new StationDef
        {
            Name = "rack",
            Lvls = new List<StationLevel>
            {
                new() { Model = model, PickupEnabledFor = AgentType.ANY, MoneyPerItem = 3, Stocks = new List<ProductEntity> { new() { Product = flyer, Amount = 8 } } },
            },
        };
        var rule = new SpawnItem { PatienceInQueue = 0f };
        Station? first = null;
        for (var s = 0; s < ShelfCount; s++)
        {
            var obj = new SceneObject("rack " + s);
            obj.AddComponent<StationProcessShelf>();
            var station = obj.AddComponent<Station>();
            station.Id = "rack_" + s;
            station.StationDef = def;
            station.Init();
            first ??= station;
            for (var g = 0; g < GuestsPerShelf; g++)
            {
                var body = new SceneObject("guest " + s + "." + g);
                var carry = body.AddComponent<AgentCarry>();
                carry.Holder = SceneObject.Create("Holder", body.Transform).Transform;
                var agent = body.AddComponent<Agent>();
                agent.SpawnItem = rule;
                var order = new Order();
                order.Add(flyer, 1, false);
                agent.Order = order;
                station.AddToProcessQueue(agent, static _ => { }, Station.ProcessType.COLLECT);
            }
        }

        var player = new SceneObject("Player");
        player.AddComponent<SphereCollider>();
        player.AddComponent<Rigidbody>().IsKinematic = true;
        var carried = SceneObject.Create("Carry", player.Transform).AddComponent<AgentCarry>();
        carried.Holder = carried.Transform;
        var alex = player.AddComponent<Player>();
        alex.Definition = new AgentDefinition { Name = "Alex", CapacityLevels = new List<AgentDefinition.ValueLevel> { new() { Value = 5 } } };
        var pile = new SceneObject("Cash").AddComponent<MoneyStack>();
        pile.Transform.Position = new Vector3(0, 0, 0);
        player.Transform.Position = new Vector3(0, 0.5f, 0);
        first!.Process!.ProcessPlayer(first, alex, Station.ProcessType.COLLECT, CancellationToken.None);

        // every guest is being served and retrying, the player waits at the empty shelf, inside the pile
        for (var i = 0; i < 240; i++) _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
