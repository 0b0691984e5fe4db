using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class SaveRecordsTests
{
    private static SaveDataWorld FullWorld() => new()
    {
        Id = "world_2",
        LevelTime = 0f,
        Cash = 1234.5678f,
        Xp = 321,
        UpgradeCount = 7,
        Customers = 42,
        Stations = new()
        {
            new SaveStation { id = "shelf_a", level = 2, progress = 12.25f, timeUpgraded = 99.125f, shelfProductGuids = new() { "p1", "p2" } },
            new SaveStation { id = "desk", level = 0, progress = 0f, timeUpgraded = 0.1f, shelfProductGuids = null },
        },
        MoneyStacks = new() { new SaveMoneyStack { Id = "cash_1", Amount = 0.3f } },
        SpawnsConsumed = new() { "rule_1" },
        Spawners = new() { new SaveSpawner { uid = "spawner_1", nextSpawnTime = 1e-7f } },
        Player = new SavePlayer
        {
            position = new Vector3(1.5f, -0f, 1e10f),
            rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.3f)),
            character = "mayor",
            upgrades = new SaveAgentDefinition { hash = "player_def", levelSpeed = 3, levelCapacity = 4 },
            carryProductGuids = new() { "p3" },
        },
        AgentDefinitions = new() { new SaveAgentDefinition { hash = "worker", levelSpeed = 1, levelCapacity = 2 } },
        StationUpgrades = new() { new SaveStationUpgrades { guid = "track", levelProductionTime = 5, levelCapacity = 6 } },
        Stats = new() { new SaveStat { type = Stats.StatType.XP, value = 321 }, new SaveStat { type = Stats.StatType.GUESTS_SERVED, value = 12 } },
        TasksCompleted = new() { "t1", "t2" },
        QuestsCompleted = new(),
        IsNewWorld = true,
    };

    [Fact]
    public void A_world_record_round_trips_every_field_through_the_store()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var world = FullWorld();

        save.SaveWorld(world);
        var text = host.Store.GetString("save_game_world_world_2");
        var read = save.LoadWorld("world_2");

        Assert.Equal(save.ToJson(world), save.ToJson(read));
        Assert.False(read.IsNewWorld);
        Assert.Equal(world.Cash, read.Cash);
        Assert.Equal(world.Spawners![0].nextSpawnTime, read.Spawners![0].nextSpawnTime);
        Assert.Equal(world.Player.position, read.Player.position);
        Assert.Equal(world.Player.rotation, read.Player.rotation);
        Assert.Null(read.Stations![1].shelfProductGuids);
        Assert.Equal(Stats.StatType.GUESTS_SERVED, read.Stats![1].type);
        Assert.DoesNotContain("IsNewWorld", text);
    }

    [Fact]
    public void The_world_record_is_indented_json_with_members_in_declaration_order()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        save.SaveWorld(FullWorld());
        var text = host.Store.GetString("save_game_world_world_2");
        var json = JObject.Parse(text);

        Assert.Equal(new[] { "Id", "LevelTime", "Cash", "Xp", "UpgradeCount", "Customers", "Stations", "MoneyStacks",
            "SpawnsConsumed", "Spawners", "Player", "AgentDefinitions", "StationUpgrades", "Stats", "TasksCompleted",
            "QuestsCompleted" }, json.Properties().Select(p => p.Name));
        Assert.Equal(new[] { "id", "level", "progress", "timeUpgraded", "shelfProductGuids" },
            ((JObject)json["Stations"]![0]!).Properties().Select(p => p.Name));
        Assert.Equal(new[] { "position", "rotation", "character", "upgrades", "carryProductGuids" },
            ((JObject)json["Player"]!).Properties().Select(p => p.Name));
        Assert.Equal(new[] { "x", "y", "z" }, ((JObject)json["Player"]!["position"]!).Properties().Select(p => p.Name));
        Assert.Equal(new[] { "x", "y", "z", "w" }, ((JObject)json["Player"]!["rotation"]!).Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Integer, json["Stats"]![0]!["type"]!.Type);
        Assert.Equal(17, json["Stats"]![0]!["type"]!.Value<int>());
        Assert.Equal(JTokenType.Null, json["Stations"]![1]!["shelfProductGuids"]!.Type);
        Assert.StartsWith("{\n  \"Id\": \"world_2\",\n  \"LevelTime\": 0.0,", text.Replace("\r\n", "\n"));
    }

    [Fact]
    public void The_global_record_is_written_exactly_without_the_new_game_flag()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var global = SaveDataGlobal.CreateDefault();
        global.GlobalCash = 10.5f;
        global.GameTime = 3600.25f;
        global.WorldId = "world_1";
        global.HasMusic = false;
        global.CanSwitchWorld = true;

        save.SaveGlobal(global);

        Assert.Equal("""
            {
              "Version": 3,
              "GlobalCash": 10.5,
              "GameTime": 3600.25,
              "HasSound": true,
              "HasMusic": false,
              "HasHaptic": true,
              "WorldId": "world_1",
              "CanSwitchWorld": true,
              "HasSwitchWorld": false
            }
            """.Replace("\r\n", "\n"), host.Store.GetString("save_game_global").Replace("\r\n", "\n"));
        Assert.False(save.LoadGlobal().IsNewGame);
    }

    [Fact]
    public void An_empty_store_gives_fresh_records()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();

        var global = save.LoadGlobal();
        var world = save.LoadWorld("w");

        Assert.Equal((3, true, true, true, true), (global.Version, global.HasSound, global.HasMusic, global.HasHaptic, global.IsNewGame));
        Assert.Equal(("w", 1, true), (world.Id, world.UpgradeCount, world.IsNewWorld));
        Assert.Empty(world.Stations!);
        Assert.Empty(world.Stats!);
    }

    [Theory]
    [InlineData("both", "not json at all")]
    [InlineData("both", "{ \"Version\": 3, ")]
    [InlineData("both", "[1, 2, 3]")]
    [InlineData("both", "null")]
    [InlineData("both", "42")]
    [InlineData("global", "{ \"Version\": \"three\" }")]
    [InlineData("world", "{ \"Player\": { \"position\": [1] } }")]
    [InlineData("world", "{ \"Stations\": { \"id\": \"a\" } }")]
    [InlineData("world", "{ \"Xp\": 1e40 }")]
    public void A_damaged_record_reads_as_fresh_without_throwing(string damaged, string text)
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        if (damaged != "world") host.Store.SetString("save_game_global", text);
        if (damaged != "global") host.Store.SetString("save_game_world_w", text);

        var global = save.LoadGlobal();
        var world = save.LoadWorld("w");

        Assert.True(global.IsNewGame);
        Assert.Equal(3, global.Version);
        Assert.True(world.IsNewWorld);
        Assert.Equal(("w", 1), (world.Id, world.UpgradeCount));
    }

    [Fact]
    public void Old_texts_read_with_defaults_for_missing_members_and_any_letter_case()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        host.Store.SetString("save_game_global", "{ \"globalcash\": 5, \"worldId\": \"old\", \"Removed\": [1], \"IsNewGame\": true }");
        host.Store.SetString("save_game_world_old", "{ \"Id\": \"renamed\", \"IsNewWorld\": true, \"XP\": 9, \"stats\": [ { \"Type\": 3, \"Value\": 8 } ] }");

        var global = save.LoadGlobal();
        var world = save.LoadWorld("old");

        Assert.Equal((0, 5f, "old", true, false), (global.Version, global.GlobalCash, global.WorldId, global.HasSound, global.IsNewGame));
        Assert.Equal(("renamed", 9, 1, false), (world.Id, world.Xp, world.UpgradeCount, world.IsNewWorld));
        Assert.Equal(Stats.StatType.REVENUE_COLLECTED, world.Stats![0].type);
        Assert.Equal(8, world.Stats[0].value);
        Assert.Empty(world.Stations!);
    }

    [Fact]
    public void Unread_stored_text_is_kept_aside_before_the_first_overwrite()
    {
        using var host = new FlowHost();
        using var log = Log.Capture();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var oldWorld = save.ToJson(FullWorld());
        host.Store.SetString("save_game_global", "{ broken");
        host.Store.SetString("save_game_world_world_2", oldWorld);

        // A damaged global record starts a new game, which never reads the world record it then overwrites.
        var global = save.LoadGlobal();
        global.WorldId = "world_2";
        save.SaveGlobal(global);
        save.SaveWorld(SaveDataWorld.CreateDefault("world_2"));
        save.SaveWorld(SaveDataWorld.CreateDefault("world_2"));

        Assert.Equal("{ broken", host.Store.GetString("save_game_global.bak"));
        Assert.Equal(oldWorld, host.Store.GetString("save_game_world_world_2.bak"));
        Assert.True(log.Contains("save_game_global", LogLevel.Warning));
        Assert.True(log.Contains("save_game_world_world_2.bak", LogLevel.Warning));
    }

    [Fact]
    public void Records_read_or_deleted_this_run_are_overwritten_without_a_copy()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        save.SaveWorld(SaveDataWorld.CreateDefault("a"));
        var other = new SceneObject("Other").AddComponent<ControllerSaveGame>();
        host.Store.SetString("save_game_world_b", save.ToJson(SaveDataWorld.CreateDefault("b")));

        other.LoadWorld("a");
        other.SaveWorld(SaveDataWorld.CreateDefault("a"));
        other.DeleteWorld("b");
        other.SaveWorld(SaveDataWorld.CreateDefault("b"));
        other.SaveGlobal(SaveDataGlobal.CreateDefault());

        Assert.DoesNotContain(host.Store.Keys, k => k.EndsWith(".bak"));
    }

    [Theory]
    [InlineData("world_1", "save_game_world_world_1")]
    [InlineData("World 1/ä{0}", "save_game_world_World 1/ä{0}")]
    [InlineData("", "save_game_world_")]
    public void A_world_record_is_keyed_by_its_id_unchanged(string id, string key)
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();

        save.SaveWorld(SaveDataWorld.CreateDefault(id));

        Assert.True(host.Store.HasKey(key));
        Assert.Equal(id, save.LoadWorld(id).Id);
        save.DeleteWorld(id);
        Assert.False(host.Store.HasKey(key));
    }

    [Fact]
    public void Both_records_survive_a_restart_of_the_file_store()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flow-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            string written;
            using (var host = new FlowHost(new FileKeyValueStore(folder)))
            {
                var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
                save.SaveGlobal(new SaveDataGlobal { Version = 3, WorldId = "world_2", GameTime = 12.5f });
                save.SaveWorld(FullWorld());
                written = save.ToJson(FullWorld());
            }
            using (var host = new FlowHost(new FileKeyValueStore(folder)))
            {
                var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
                Assert.Equal("world_2", save.LoadGlobal().WorldId);
                Assert.Equal(written, save.ToJson(save.LoadWorld("world_2")));
            }
            Assert.Equal(new[] { FileKeyValueStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("shelf_a", true, 2)]
    [InlineData("SHELF_A", false, 0)]
    [InlineData("gone", false, 0)]
    public void A_station_record_is_found_by_its_exact_id(string id, bool found, int level)
    {
        var data = new SaveData { World = FullWorld() };
        var station = new SaveStation { id = "stale", level = 9 };

        Assert.Equal(found, data.GetSaveStation(id, ref station));
        Assert.Equal(level, station.level);
        Assert.Equal(found ? "shelf_a" : null, station.id);
    }
}
