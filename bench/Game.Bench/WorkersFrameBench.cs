using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of Lindenport city hall at work: 4 trucks on its two roads (the paper trucks backed into the
/// dock's bay or queued behind, the mail vans at the stop waiting for bundles), 10 workers fetching for a dock that has
/// run dry (so they stroll and snooze and look again), 8 protestors marching in a pen and 40 guests standing in the
/// lines of four counters, those at the front being served for good.
/// </summary>
[MemoryDiagnoser]
public class WorkersFrameBench
{
    private const int GuestCount = 40;
    private const int WorkerCount = 10;
    private const int ProtestorCount = 8;

    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Engine.Maths.Rng.Seed(11);
        _host = BenchWorld.RepositoryHost();
        BenchWorld.LoadWorld(_host, "WorldCityHall", "the city hall scene");
        BenchWorld.LeaveOutIntro();

        var content = _host.Content!;
        var counterTag = new StationTag { Name = "counter" };
        var protestTag = new StationTag { Name = "protest" };
        var stationsParent = SceneObject.FindAll<Station>()[0].Transform.Parent;
        var counters = new List<string>();
        for (var i = 0; i < 4; i++) counters.Add(Lined("counter_" + i, new Vector3(-12 + i * 7, 0, -6), counterTag, 40, stationsParent).Id!);
        var pen = Lined("pen", new Vector3(-10, 0, 14), protestTag, 20, stationsParent);

        var save = new SaveData { Global = { WorldId = "cityhall" }, World = SaveDataWorld.CreateDefault("cityhall") };
        // The world controller starts the level, the stations, the registry and the roads in its own order.
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var stations = ControllerGame.StationManager!;
        var manager = SceneObject.FindFirst<AgentManager>()!;

        foreach (var id in counters) ServeForever(stations.GetStation(id)!);
        ServeForever(pen);
        ServeForever(stations.GetStation("mail_room")!);
        // The dock takes no deliveries: the paper trucks stand in their bay.
        stations.GetStation("loading_dock")!.Process = null;

        var roads = ControllerGame.Instance!.TruckManagers;
        foreach (var road in roads) road.Spawns[0].Count[0].MaxCount = 2;

        var walker = content.Template("Worker_Volunteer")!;
        var enter = content.Asset<StationTag>("tags/Dock")!;
        for (var i = 0; i < GuestCount; i++)
        {
            var look = Look("guest" + i, new PopulationFrameBench.QueueAI { Name = "Guest", Behaviour = AgentAI.AIBehaviour.GUEST, stationTagEnter = enter, DeskId = counters[i % counters.Count] }, walker);
            var guest = manager.InstantiateGuest(AgentType.GUEST, look, null, null)!;
            guest.AgentAI!.NewDecision();
            manager.OnAgentEntered(guest);
        }
        var sign = content.Asset<ProductDef>("products/square/ProtestSign");
        var protestor = Look("protestor", new AgentAIProtestor { Name = "Protestor", Behaviour = AgentAI.AIBehaviour.PROTESTOR, InitialActivity = AgentAI.AIActivity.PROTEST, stationTagProtest = protestTag, stationTagEnter = enter }, content.Template("Guest_ProtestorA")!);
        for (var i = 0; i < ProtestorCount; i++)
        {
            var agent = manager.InstantiateGuest(AgentType.GUEST, protestor, null, null)!;
            var order = new Order();
            order.Add(sign, 2, false);
            agent.AddOrderInHand(order);
            agent.AgentAI!.NewDecision();
            manager.OnAgentEntered(agent);
        }
        var runner = Look("runner", new AgentAIWorker
        {
            Name = "Runner", stationTagEnter = enter, AllowedPickup = { enter }, AllowedDrop = { content.Asset<StationTag>("tags/MailRoom")! },
        }, walker);
        runner.CapacityLevels = new List<AgentDefinition.ValueLevel> { new() { Value = 4 } };
        for (var i = 0; i < WorkerCount; i++) manager.InstantiateWorker(runner, stations.GetStation("mail_room")!, false);

        // Everyone has found a place, the trucks have all come, and every list has grown.
        for (var i = 0; i < 60 * 90; i++) _host.Step();
        var trucks = 0;
        foreach (var road in roads) trucks += road.Count;
        var inLines = manager.People.FindAll(a => a.AgentAI?.CurrentAIState is AIState_Queue { InQueue: true } or AIState_Process).Count;
        var workers = manager.People.FindAll(a => a.AgentAI is AgentAIWorker).Count;
        if (trucks != 4 || workers != WorkerCount || inLines < GuestCount + ProtestorCount - 4)
            throw new InvalidOperationException($"the world did not settle: {trucks} trucks, {workers} workers, {inLines} in lines");
        Console.WriteLine($"// {trucks} trucks, {workers} workers, {inLines} guests and protestors in lines or served");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    private static AgentDefinition Look(string id, AgentAI behaviour, SceneObject template) =>
        new() { Name = id, Id = id, AgentAI = behaviour, Template = template };

    private static void ServeForever(Station station)
    {
        var process = station.SceneObject.AddComponent<PopulationFrameBench.WaitProcess>();
        station.Process = process;
        station.TryToProcess();
    }

    // A counter with one long straight line in front of it.
    private static Station Lined(string id, Vector3 at, StationTag tag, int places, Transform? parent)
    {
        var model = SceneObject.Create(id + "_model", parent);
        model.SetActive(false);
        model.AddComponent<StationModel>();
        var level = new StationLevel { Model = model.GetComponent<StationModel>(), QueueLimit = true, QueueMaxAgentCount = places };
        var obj = SceneObject.Create(id, parent);
        obj.Transform.Position = at;
        var station = obj.AddComponent<Station>();
        station.Id = id;
        station.StationDef = new StationDef { Name = id, Tags = new List<StationTag> { tag }, Lvls = new List<StationLevel> { level } };
        var line = SceneObject.Create("Queue", obj.Transform);
        line.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, new Vector3(0, 0, 1), new Vector3(0, 0, 1 + places)));
        var queue = line.AddComponent<StationQueue>();
        queue.spacing = 1f;
        queue.approachDistance = 1f;
        return station;
    }
}
