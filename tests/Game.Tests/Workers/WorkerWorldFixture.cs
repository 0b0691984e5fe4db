using System.Threading;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Workers;

/// <summary>
/// Serves workers and trucks as a station's shelf does: COLLECT takes what the order lacks, DEPOSIT puts down what the
/// level stocks and, as a drop station, then clears the order so the carrier starts anew.
/// </summary>
public sealed class WorkerShelfProcess : StationProcess
{
    public int Served;

    public override void OnLoaded(Station station)
    {
    }

    public override Task Process(Station station, Station.ProcessQueue processQueue) => Task.CompletedTask;

    public override Task ProcessPlayer(Station station, Player player, Station.ProcessType ProcessType, CancellationToken cancellationToken) => Task.CompletedTask;

    public override async Task ProcessWorker(Station station, Station.ProcessQueue processQueue)
    {
        Served++;
        if (processQueue.ProcessType == Station.ProcessType.DEPOSIT)
        {
            await ProcessWorkerDeposit(station, processQueue);
            if (processQueue.Agent is { } agent && agent.IsAlive() && agent is not Truck) agent.Order = null;
            return;
        }
        await ProcessWorkerCollect(station, processQueue);
    }

    public static WorkerShelfProcess On(Station station)
    {
        var process = station.SceneObject.AddComponent<WorkerShelfProcess>();
        station.Process = process;
        return process;
    }
}

/// <summary>Makes one unit of the level's production onto the station's shelf per cycle, while there is room.</summary>
public sealed class ShelfProducer : StationProduce
{
    public override void OnLoaded(Station station)
    {
    }

    public override Task<bool> Process(Station station, float estimatedTime) =>
        Task.FromResult(station.Shelf.IsAlive() && !station.Shelf!.IsFull);

    public override void ProcessEnd(Station station)
    {
        if (!station.Shelf.IsAlive() || station.CurrentLevel?.GetProductionProduct() is not { Template: { } template } kind) return;
        var product = SceneObject.Instantiate(template);
        product.Definition = kind;
        station.Shelf!.AddProduct(product);
    }

    public static void On(Station station)
    {
        station.Produce = station.SceneObject.AddComponent<ShelfProducer>();
        station.TryToProduce();
    }
}

/// <summary>A world scene loaded from the content and started as its controller does, headless on the manual clock.</summary>
public sealed class WorkerWorld : IDisposable
{
    private readonly HeadlessSession _session = new(FlowHost.ContentRoot, seed: 2024);

    public WorkerWorld(string scene, string worldId, IEnumerable<SaveStation> stations, Action<WorkerWorld>? beforeStart = null, SaveData? save = null)
    {
        WorldStart.Load(Host, scene);
        Manager = SceneObject.FindFirst<AgentManager>()!;
        Manager.Spawns.Clear();
        Save = save ?? new SaveData { Global = { WorldId = worldId }, World = SaveDataWorld.CreateDefault(worldId) };
        if (save is null) Save.World.Stations!.AddRange(stations);
        var world = WorldStart.Begin(Save);
        Roads = world.TruckManagers.ToList();
        // before the first frame: nothing has come along the roads or through the doors yet
        beforeStart?.Invoke(this);
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;
    public AgentManager Manager { get; }
    public SaveData Save { get; }
    public List<TruckManager> Roads { get; }

    public Station Station(string id) => ControllerGame.StationManager!.GetStation(id)!;

    public T Asset<T>(string path) where T : DataAsset => (T)Host.Content!.Asset(path)!;

    public int Stat(Stats.StatType type) => ControllerGame.Level!.Stats.StatsDict.TryGetValue(type, out var value) ? value : 0;

    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++) Host.Step(1f / 60f);
    }

    public float RunUntil(Func<bool> condition, float seconds, string what) => Host.RunUntil(condition, seconds, what);

    public void Dispose()
    {
        foreach (var road in Roads)
            if (road.IsAlive()) road.Destroy();
        // The world's objects go before the host, so no static of the game keeps this world's controller.
        _session.Dispose();
    }
}
