using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;
using Range = Vantrel.Utils.Range;

namespace Game.Bench;

/// <summary>
/// A headless frame of 60 of Maple Ward's supporters in their own looks, each with its order bubble, patience timer,
/// notices and snooze puff, once all of them have arrived: they stand in the lines of the stations that have one
/// (those at the front being served, for good, their timers counting down; those beyond a full line wander, snooze
/// under their puff and try again), their bubbles listing the flyers and coffee they are after. The stations'
/// producers are taken out, so the frame is the crowd and its overlays.
/// </summary>
[MemoryDiagnoser]
public class BubbleFrameBench
{
    public const int Guests = 60;

    private static readonly string[] Looks = { "Guest_Jogger", "Guest_Parent", "Guest_Retiree", "Guest_Student" };

    private EngineHost _host = null!;

    /// <summary>Off, every bubble, timer, notice and puff is taken off once the crowd has settled: the crowd's frame without them.</summary>
    [Params(true, false)]
    public bool Overlays { get; set; } = true;

    /// <summary>For finding what a frame costs: one kind of overlay taken off ("Bubble", "Timer", "Notifications", "Snooze"), or none.</summary>
    public string Without { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchWorld.QuietMaple();

        var manager = SceneObject.FindFirst<AgentManager>()!;
        manager.Spawns.Clear();
        var save = BenchWorld.MapleCountersWithoutProducers();
        _host.Step();
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var stations = ControllerGame.StationManager!;

        var lines = stations.Stations.FindAll(s => s.Queue is not null);
        foreach (var station in lines)
        {
            station.SceneObject.AddComponent<PopulationFrameBench.WaitProcess>();
            station.Process = station.SceneObject.GetComponent<PopulationFrameBench.WaitProcess>();
            station.TryToProcess();
        }
        var enter = _host.Content!.Asset<StationTag>("tags/Entrance");
        var flyer = _host.Content.Asset<ProductDef>("products/maple/Flyer");
        var coffee = _host.Content.Asset<ProductDef>("products/common/Coffee");
        var collection = _host.Content.Asset<AgentBubbleCollection>("bubbles/Guest");
        // a citizen's patience: those served for good run out of it, give up and line up again, their timers starting over
        var rule = new SpawnItem { PatienceInQueue = 45f, SnoozeDuration = new Range(1.5f, 2.5f, true) };
        for (var i = 0; i < Guests; i++)
        {
            var look = new AgentDefinition
            {
                Name = "guest" + i, Id = "guest" + i, BubbleCollection = collection,
                AgentAI = new GatherQueueAI { Name = "Guest", Behaviour = AgentAI.AIBehaviour.GUEST, stationTagEnter = enter, DeskId = lines[i % lines.Count].Id },
                Template = _host.Content.Template(Looks[i % Looks.Length]),
            };
            var guest = manager.InstantiateGuest(AgentType.GUEST, look, null, rule)!;
            guest.Order = new Order { ProductsOrder = { new ProductItem { Product = flyer, Count = 1 + i % 3 }, new ProductItem { Product = coffee, Count = 1 + i % 2 } } };
            guest.AgentAI!.NewDecision();
            manager.OnAgentEntered(guest);
        }

        // Everyone has walked in and found a place in a line or on the floor, every pool and list has grown.
        for (var i = 0; i < 60 * 60; i++) _host.Step(1f / 60f);
        if (!Overlays) OverlayProbe.TakeOffOverlays();
        else if (Without.Length > 0)
            foreach (var agent in manager.People)
                if (agent.Transform.Find(Without) is { } overlay) SceneObject.Destroy(overlay.SceneObject);
        var bubbles = SceneObject.FindAll<AgentBubble>().FindAll(b => b.IsShown).Count;
        var timers = SceneObject.FindAll<AgentTimerBubble>().FindAll(t => t.IsShown).Count;
        var puffs = SceneObject.FindAll<ParticleSystem>().FindAll(p => p.SceneObject.Name == "Snooze" && p.IsEmitting).Count;
        var guests = manager.People.FindAll(a => a.AgentType == AgentType.GUEST).Count;
        if (guests != Guests || (Overlays && Without.Length == 0 && (bubbles < Guests / 2 || timers == 0)))
            throw new InvalidOperationException($"the crowd did not settle: {guests} guests, {bubbles} bubbles up, {timers} timers running");
        Console.WriteLine($"// {guests} guests, {manager.People.Count - guests} volunteers; overlays {(Overlays ? "on" : "off")}: {bubbles} bubbles up, {timers} timers running, {puffs} snooze puffs");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
