using System.Numerics;
using System.Threading;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A headless frame of Maple Ward's population (its producers taken out) with 60 guests and 10 workers: the guests came in through the entrance and stand in
/// the waiting lines of the six stations that have one (those at the front being served, for good; those beyond a
/// full line wander, snooze and try again), the workers wander the office floor, snooze and wander again.
/// </summary>
[MemoryDiagnoser]
public class PopulationFrameBench
{
    private const int GuestCount = 60;
    private const int WorkerCount = 10;

    private EngineHost _host = null!;

    /// <summary>Serves every request by waiting its seconds.</summary>
    public sealed class WaitProcess : StationProcess
    {
        public override void OnLoaded(Station station)
        {
        }

        public override Task Process(Station station, Station.ProcessQueue processQueue) => Serve(processQueue.CancellationTokenSource!.Token);

        public override Task ProcessWorker(Station station, Station.ProcessQueue processQueue) => Serve(processQueue.CancellationTokenSource!.Token);

        public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

        private static async Task Serve(CancellationToken token)
        {
            try
            {
                await Wait.Seconds(1e6f, token);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    /// <summary>Queues at the station it was given and is served there; its two states are kept from plan to plan.</summary>
    public sealed class QueueAI : AgentAI
    {
        public string? DeskId;
        private AIState_Queue? _queue;
        private AIState_Process? _process;

        public override void NewDecision()
        {
            var desk = ControllerGame.StationManager?.GetStation(DeskId);
            _process = (_process ??= new AIState_Process(null, Station.ProcessType.COLLECT)).Set(desk, Station.ProcessType.COLLECT);
            GoToState((_queue ??= new AIState_Queue(null, null)).Set(desk, _process));
        }
    }

    /// <summary>Wanders the office, snoozes and wanders again; its two states are kept from plan to plan.</summary>
    public sealed class WanderAI : AgentAI
    {
        private AIState_Wander? _wander;
        private AIState_Snooze? _snooze;
        private Action? _decide;

        public override void NewDecision()
        {
            _snooze = (_snooze ??= new AIState_Snooze(null)).Set(_decide ??= NewDecision);
            GoToState((_wander ??= new AIState_Wander(null, true)).Set(_snooze, true));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchWorld.QuietMaple();

        var floor = new SceneObject("Floor").AddComponent<NavSurface>();
        floor.Center = new Vector3(0, 0, -4);
        floor.Size = new Vector3(40f, 2f, 70f);
        var wander = new SceneObject("Wander");
        wander.Transform.Position = new Vector3(0, 0, -18);
        var area = wander.AddComponent<Area>();
        area.points = new[] { new Vector3(-15, 0, -5), new Vector3(15, 0, -5), new Vector3(15, 0, 5), new Vector3(-15, 0, 5) };
        var manager = new SceneObject("Agents").AddComponent<AgentManager>();
        manager.agentsHolder = manager.Transform;
        manager.WanderArea = area;

        // Only the population is measured: the stations' producers are taken out before the world starts.
        var save = BenchWorld.MapleCountersWithoutProducers();
        _host.Step();
        // The world controller starts the level, the stations and the registry in its own order.
        SceneObject.FindFirst<ControllerGame>()!.Init(save);
        var stations = ControllerGame.StationManager!;

        var lines = stations.Stations.FindAll(s => s.Queue is not null);
        foreach (var station in lines)
        {
            station.SceneObject.AddComponent<WaitProcess>();
            station.Process = station.SceneObject.GetComponent<WaitProcess>();
            station.TryToProcess();
        }
        var template = Walker();
        var enter = _host.Content!.Asset<StationTag>("tags/Entrance");
        for (var i = 0; i < GuestCount; i++)
        {
            var look = Look("guest" + i, new QueueAI { Name = "Guest", Behaviour = AgentAI.AIBehaviour.GUEST, stationTagEnter = enter, DeskId = lines[i % lines.Count].Id }, template);
            var guest = manager.InstantiateGuest(AgentType.GUEST, look, null, null)!;
            guest.AgentAI!.NewDecision();
            manager.OnAgentEntered(guest);
        }
        var worker = Look("volunteer", new WanderAI { Name = "Volunteer", stationTagEnter = enter }, template);
        for (var i = 0; i < WorkerCount; i++) manager.InstantiateWorker(worker, lines[i % lines.Count], false);

        // Everyone has walked in and found a place in a line or on the floor, and every list has grown.
        for (var i = 0; i < 60 * 60; i++) _host.Step();
        var waiting = manager.People.FindAll(a => a.AgentAI?.CurrentAIState is AIState_Queue { InQueue: true } or AIState_Process).Count;
        var served = manager.People.FindAll(a => a.AgentAI?.CurrentAIState is AIState_Process).Count;
        var walking = manager.People.FindAll(a => a.AgentAI?.CurrentAIState is AIState_Wander or AIState_Snooze).Count;
        // Guests beyond a full line give up, wander, snooze and try again; the rest wait or are served.
        if (manager.People.Count != GuestCount + WorkerCount || waiting < GuestCount / 2 || served == 0)
            throw new InvalidOperationException($"the world did not settle: {waiting} guests in lines, {served} served, {walking} agents about");
        Console.WriteLine($"// {waiting} guests in lines ({served} being served), {walking} agents wandering or snoozing");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    private static AgentDefinition Look(string id, AgentAI behaviour, SceneObject template) =>
        new() { Name = id, Id = id, AgentAI = behaviour, Template = template };

    private SceneObject Walker()
    {
        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        var walker = SceneObject.Create("Walker", holder.Transform);
        walker.AddComponent<PathFollower>();
        var agent = walker.AddComponent<Agent>();
        var model = SceneObject.Instantiate(_host.Content!.Template("HumanoidModel")!, walker.Transform);
        model.Name = "Model";
        agent.Model = model.Transform;
        return walker;
    }
}
