using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// One full save of a busy world (40 stations with stocked shelves, 60 agents, 20 cash piles) as the game makes it
/// in a frame: both records' JSON written into reused buffers, the store written once at the end of the frame.
/// </summary>
[MemoryDiagnoser]
public class SaveWriteBench
{
    private const int StationCount = 40;
    private const int AgentCount = 60;
    private const int PileCount = 20;

    private EngineHost _host = null!;
    private ControllerSaveGame _save = null!;
    private string _folder = "";
    private Stats _stats = null!;
    private SaveData _records = null!;
    private FrameSaver _saver = null!;

    /// <summary>Saves both records in its update when asked, as the world controller's late save does.</summary>
    private sealed class FrameSaver : Component
    {
        public ControllerSaveGame Save = null!;
        public SaveData? Records;

        protected override void Update()
        {
            if (Records is null) return;
            Save.SaveGlobal(Records.Global);
            Save.SaveWorld(Records.World);
        }
    }

    [Params("memory", "file")]
    public string Store = "memory";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        if (Store == "file")
        {
            _folder = Path.Combine(Path.GetTempPath(), "save-bench-" + Guid.NewGuid().ToString("N"));
            _host.Runtime.Store = new FileKeyValueStore(_folder);
        }
        _save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        _stats = new Stats();
        _stats.Init(new SaveData(), null);
        for (var t = Stats.StatType.GUESTS_SERVED; t <= Stats.StatType.XP; t++) _stats.Set(t, 1000 + (int)t);
        BuildAndWrite();
        _records = Build();
        _saver = new SceneObject("Saver").AddComponent<FrameSaver>();
        _saver.Save = _save;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (_folder.Length > 0 && Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>A frame that saves the world: both records written, one store write; the amounts change every time.</summary>
    [Benchmark]
    public void FrameWithWorldSave()
    {
        _records.World.Cash += 1f;
        _records.Global.GameTime += 1f / 60f;
        _saver.Records = _records;
        _host.Step(1f / 60f);
    }

    /// <summary>A frame that asks for nothing: no JSON, no store write.</summary>
    [Benchmark]
    public void FrameWithoutSave()
    {
        _saver.Records = null;
        _host.Step(1f / 60f);
    }

    /// <summary>Building both records afresh from the world state, then writing them outside a frame.</summary>
    [Benchmark]
    public SaveData BuildAndWrite()
    {
        var data = Build();
        _save.SaveGlobal(data.Global);
        _save.SaveWorld(data.World);
        return data;
    }

    /// <summary>Two store writes outside a frame (each written at once), with both records already in it.</summary>
    [Benchmark]
    public void FlushTwice()
    {
        var store = KeyValueStore.Current;
        store.SetString("probe", "1");
        store.Save();
        store.SetString("probe", "2");
        store.Save();
    }

    private SaveData Build()
    {
        var global = new SaveDataGlobal
        {
            Version = SaveData.VERSION, WorldId = "world_2", GlobalCash = 123456.75f, GameTime = 86400.125f,
            CanSwitchWorld = true,
        };
        var world = new SaveDataWorld { Id = "world_2", Cash = 123456.75f, Xp = 4321, UpgradeCount = 57, Customers = 9876 };
        for (var i = 0; i < StationCount; i++)
        {
            var shelf = new List<string>(10);
            for (var p = 0; p < 10; p++) shelf.Add("3f0c5c2e-5a0b-4c7e-9a55-0d7f9b2b1c" + (p % 4));
            world.Stations!.Add(new SaveStation { id = "station_" + i, level = i % 5, progress = i * 1.5f, timeUpgraded = 100f + i, shelfProductGuids = shelf });
        }
        for (var i = 0; i < StationCount / 2; i++)
            world.StationUpgrades!.Add(new SaveStationUpgrades { guid = "track-" + i, levelCapacity = i % 3, levelProductionTime = i % 4 });
        for (var i = 0; i < AgentCount; i++)
            world.AgentDefinitions!.Add(new SaveAgentDefinition { hash = "agent-definition-" + i, levelSpeed = i % 4, levelCapacity = i % 3 });
        for (var i = 0; i < 20; i++) world.SpawnsConsumed!.Add("spawn-rule-" + i);
        for (var i = 0; i < 8; i++) world.Spawners!.Add(new SaveSpawner { uid = "spawner-" + i, nextSpawnTime = 86400f + i });
        for (var i = 0; i < PileCount; i++) world.MoneyStacks!.Add(new SaveMoneyStack { Id = "pile_" + i, Amount = i * 12.5f });
        foreach (var (type, value) in _stats.StatsDict) world.Stats!.Add(new SaveStat { type = type, value = value });
        for (var i = 0; i < 30; i++) world.TasksCompleted!.Add("task-" + i);
        for (var i = 0; i < 10; i++) world.QuestsCompleted!.Add("quest-" + i);
        var carry = new List<string>(10);
        for (var i = 0; i < 10; i++) carry.Add("product-" + (i % 3));
        world.Player = new SavePlayer
        {
            position = new Vector3(12.5f, 0f, -3.25f),
            rotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0f),
            character = "mayor",
            upgrades = new SaveAgentDefinition { hash = "player", levelSpeed = 3, levelCapacity = 2 },
            carryProductGuids = carry,
        };
        return new SaveData { Global = global, World = world };
    }
}
