/*
 * Checks how ControllerSaveGame turns world and global records into text in a key-value store and
 * reads them back. Most tests open a FlowHost, add the controller to a new scene object, then call
 * it while planting or inspecting raw text in host.Store. They cover the exact text and keys,
 * defaults for damaged or impossible values, and the ".bak" copies kept when unread text is about
 * to be overwritten. FullWorld and Record supply the sample records. Tests that span a restart put
 * a FileKeyValueStore in a temporary folder and open it again with a new instance.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class SaveRecordsTests
{
    /// <summary>
    /// Builds a new record on each call, so a test can change or save one without affecting
    /// another. The values are picked to be easy to lose in text: a negative zero, 1e10, 1e-7, a
    /// normalized quaternion, an empty list and a null one. Tests index into it, relying on the
    /// second station having null product guids and the first statistic being XP. IsNewWorld is
    /// true so that a load returning false proves the flag was not carried over.
    /// </summary>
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

        // Comparing the two JSON forms covers the written members in one step. IsNewWorld is not
        // written, so it needs its own checks: true when saved, false when read, and absent from
        // the text.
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

    /// <summary>
    /// JObject keeps properties in the order of the text and the sequence comparison is
    /// order-sensitive, so moving, renaming or adding a serialized member makes this fail even if
    /// it would still load.
    /// </summary>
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
        // Statistics are stored by number, not name, and XP is 17. Renumbering the enum would make
        // existing saves point at other statistics.
        Assert.Equal(17, json["Stats"]![0]!["type"]!.Value<int>());
        Assert.Equal(JTokenType.Null, json["Stations"]![1]!["shelfProductGuids"]!.Type);
        // Pins the two-space indent and the decimal point on whole floats ("0.0"). Line endings
        // are normalized first, so they may differ between platforms.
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

        // The whole text is compared, so an extra member such as IsNewGame would fail as surely as
        // a wrong value. Both sides drop carriage returns because the raw literal takes its line
        // endings from the source file.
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

    /// <summary>
    /// Missing keys are not an error. The loader returns a usable record carrying the requested id,
    /// with lists that are empty rather than null, and sets the new-game and new-world flags that a
    /// stored record would leave false.
    /// </summary>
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

    /// <summary>
    /// Covers text that is not JSON, JSON of the wrong shape, and members whose type does not fit,
    /// such as 1e40 for the integer Xp. One unreadable member discards the whole record, unlike a
    /// readable but impossible number, which is replaced on its own.
    /// </summary>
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
        // "both" passes this check and the next, so the text lands under both keys. A "global" or
        // "world" row leaves the other key absent, which also reads as fresh, so the same
        // assertions hold for each row.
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
        using var log = Log.Capture();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        // Mixes a member in another letter case, an unknown member that must be ignored, and a
        // new-game flag that must not be believed. Version is missing and reads as 0, not the 3 of
        // a fresh record, while the missing HasSound still reads as true.
        host.Store.SetString("save_game_global", "{ \"globalcash\": 5, \"worldId\": \"old\", \"Removed\": [1], \"IsNewGame\": true }");
        // The record calls itself "renamed" but sits under the key for "old". The key wins: the
        // loaded Id is "old", and the mismatch is logged as a warning.
        host.Store.SetString("save_game_world_old", "{ \"Id\": \"renamed\", \"IsNewWorld\": true, \"XP\": 9, \"stats\": [ { \"Type\": 3, \"Value\": 8 } ] }");

        var global = save.LoadGlobal();
        var world = save.LoadWorld("old");

        Assert.Equal((0, 5f, "old", true, false), (global.Version, global.GlobalCash, global.WorldId, global.HasSound, global.IsNewGame));
        Assert.Equal(("old", 9, 1, false), (world.Id, world.Xp, world.UpgradeCount, world.IsNewWorld));
        Assert.True(log.Contains("names the world \"renamed\"", LogLevel.Warning));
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
        // Loading failed, so the broken text still counts as unread and this save has to copy it
        // aside. The world text is valid but was never loaded, which earns it a copy too.
        global.WorldId = "world_2";
        save.SaveGlobal(global);
        save.SaveWorld(SaveDataWorld.CreateDefault("world_2"));
        // The second save finds text that this controller wrote itself. The ".bak" entry must
        // still hold the old world afterwards, not the default record from the first save.
        save.SaveWorld(SaveDataWorld.CreateDefault("world_2"));

        Assert.Equal("{ broken", host.Store.GetString("save_game_global.bak"));
        Assert.Equal(oldWorld, host.Store.GetString("save_game_world_world_2.bak"));
        Assert.True(log.Contains("save_game_global", LogLevel.Warning));
        Assert.True(log.Contains("save_game_world_world_2.bak", LogLevel.Warning));
    }

    /// <summary>
    /// Goes through the cases where no copy is due: "a" is loaded before it is overwritten, "b" is
    /// deleted before it is saved, and the global key holds nothing at all. A second controller
    /// does this work, so "a" was written by a different one and only read by this one.
    /// </summary>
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

    /// <summary>
    /// The id is appended to the prefix as it stands. Spaces, a slash, a non-ASCII letter and "{0}"
    /// must all survive, so the key must not be built by using the id as a format string or by
    /// cleaning it up. Load and delete have to arrive at the same key as save.
    /// </summary>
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
        // The random suffix gives each run its own folder, so leftovers or parallel runs cannot
        // mix their saves.
        var folder = Path.Combine(Path.GetTempPath(), "flow-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            string written;
            // The first host is disposed at the end of this block, before a second store opens the
            // same folder. What the second one reads must therefore have come from disk, although
            // the test never calls Save on the store itself.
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
            // Just the store's own file may remain, so a temporary file left behind by writing
            // would fail here.
            Assert.Equal(new[] { FileKeyValueStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            // Runs after a failed assertion too. The check covers a failure that came before the
            // folder existed, where deleting would throw and hide the real error.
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
        // Starts with stale content so that a miss is visible: GetSaveStation must reset the
        // argument to level 0 and a null id, not just return false. "SHELF_A" misses because the
        // comparison is case-sensitive.
        var station = new SaveStation { id = "stale", level = 9 };

        Assert.Equal(found, data.GetSaveStation(id, ref station));
        Assert.Equal(level, station.level);
        Assert.Equal(found ? "shelf_a" : null, station.id);
    }

    // A record naming no world or another one, read for world_1, must land on world_1 and never on the other world.
    [Theory]
    [InlineData("{ \"Xp\": 50 }")]
    [InlineData("{ \"Id\": \"world_2\", \"Xp\": 50 }")]
    [InlineData("{ \"Id\": \"\", \"Xp\": 50 }")]
    public void A_world_record_is_written_back_under_the_key_it_was_read_from(string stored)
    {
        var folder = Path.Combine(Path.GetTempPath(), "flow-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seed = new FileKeyValueStore(folder);
            seed.SetString("save_game_world_world_1", stored);
            seed.SetString("save_game_world_world_2", "{ \"Id\": \"world_2\", \"Xp\": 900 }");
            // Writes the seeded texts to disk, since each session below opens its own store on the
            // folder.
            seed.Save();
            // The first session reads the planted record, the second reads what the first wrote
            // back. Loading sets the Id to "world_1" and saving stores it, so the warning about
            // the name appears once in session 0 and not at all in session 1. A record without an
            // Id is warned about in the same way.
            for (var session = 0; session < 2; session++)
            {
                using var host = new FlowHost(new FileKeyValueStore(folder));
                using var log = Log.Capture();
                var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
                var world = save.LoadWorld("world_1");
                host.StartWorld("world_1");
                save.SaveWorld(world);
                save.SaveWorld(world);

                Assert.Equal("world_1", world.Id);
                Assert.Equal(session == 0 ? 1 : 0, log.Messages(LogLevel.Warning).Count(m => m.Contains("names the world")));
            }
            var store = new FileKeyValueStore(folder);
            Assert.Equal(50, JObject.Parse(store.GetString("save_game_world_world_1"))["Xp"]!.Value<int>());
            Assert.Equal("world_1", JObject.Parse(store.GetString("save_game_world_world_1"))["Id"]!.Value<string>());
            // Compares the raw text, not parsed values, so even a harmless rewrite of the other
            // world's record would show.
            Assert.Equal("{ \"Id\": \"world_2\", \"Xp\": 900 }", store.GetString("save_game_world_world_2"));
            // No ".bak" key may appear, because the record was loaded before each session's first
            // save.
            Assert.Equal(new[] { "save_game_world_world_1", "save_game_world_world_2" }, store.Keys.Order());
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Once a world has been started, it decides the key and the record's own Id does not. Both
    /// saves land on "world_1", where the later Xp of 2 remains, and world_2 keeps its text. The
    /// warning is expected once for the two saves, so repeated saving does not flood the log.
    /// </summary>
    [Fact]
    public void A_record_of_another_world_saved_while_one_is_played_goes_to_the_played_world_and_is_reported_once()
    {
        using var host = new FlowHost();
        using var log = Log.Capture();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        host.Store.SetString("save_game_world_world_2", "{ \"Id\": \"world_2\", \"Xp\": 900 }");
        host.StartWorld("world_1");

        save.SaveWorld(new SaveDataWorld { Id = "world_2", Xp = 1 });
        save.SaveWorld(new SaveDataWorld { Id = "world_2", Xp = 2 });

        Assert.Equal("{ \"Id\": \"world_2\", \"Xp\": 900 }", host.Store.GetString("save_game_world_world_2"));
        Assert.Equal(2, JObject.Parse(host.Store.GetString("save_game_world_world_1"))["Xp"]!.Value<int>());
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("while \"world_1\" is played"));
    }

    /// <summary>
    /// Each row holds the stored text, a fragment the warning must contain, and the part of the
    /// record expected afterwards. Negative, non-finite and overly large numbers become 0, but a
    /// finite nextSpawnTime of -2 is kept. One bad axis resets the whole position, so y = 1 and z =
    /// 2 are lost with it. Unknown statistics and null entries are removed, which moves later
    /// entries up, and a carried list of 100000 is cut to MAX_CARRIED instead of being emptied.
    /// </summary>
    public static TheoryData<string, string, string> ImpossibleValues => new()
    {
        { "{ \"Cash\": \"NaN\", \"Xp\": 5 }", "Cash", "{\"Cash\":0.0,\"Xp\":5}" },
        { "{ \"Cash\": 5.5, \"LevelTime\": Infinity }", "LevelTime", "{\"Cash\":5.5,\"LevelTime\":0.0}" },
        { "{ \"Cash\": -5.5, \"Xp\": 5 }", "Cash (-5.5)", "{\"Cash\":0.0,\"Xp\":5}" },
        { "{ \"Cash\": 1e30, \"Xp\": 5 }", "Cash (1E+30)", "{\"Cash\":0.0,\"Xp\":5}" },
        { "{ \"Cash\": 4, \"Xp\": -7 }", "Xp (-7)", "{\"Cash\":4.0,\"Xp\":0}" },
        { "{ \"MoneyStacks\": [ { \"Id\": \"p\", \"Amount\": 5e12 }, { \"Id\": \"q\", \"Amount\": 3 } ] }", "MoneyStacks[0].Amount (5E+12)", "{\"MoneyStacks\":[{\"Id\":\"p\",\"Amount\":0.0},{\"Id\":\"q\",\"Amount\":3.0}]}" },
        { "{ \"Cash\": 4, \"Xp\": 2000000000 }", "Xp (2000000000)", "{\"Cash\":4.0,\"Xp\":0}" },
        { "{ \"Player\": { \"character\": \"mayor\", \"carryProductGuids\": [" + string.Join(",", Enumerable.Repeat("\"p\"", 100_000)) + "] } }", "100000 carried products",
          "{\"Player\":{\"character\":\"mayor\",\"carryProductGuids\":[" + string.Join(",", Enumerable.Repeat("\"p\"", SavedValues.MAX_CARRIED)) + "]}}" },
        { "{ \"Stations\": [ { \"id\": \"a\", \"level\": -3, \"progress\": 5 } ] }", "Stations[0].level", "{\"Stations\":[{\"id\":\"a\",\"level\":0,\"progress\":5.0}]}" },
        { "{ \"Stations\": [ { \"id\": \"a\", \"level\": 2, \"progress\": -1 } ] }", "Stations[0].progress", "{\"Stations\":[{\"id\":\"a\",\"level\":2,\"progress\":0.0}]}" },
        { "{ \"MoneyStacks\": [ { \"Id\": \"p\", \"Amount\": -1 }, { \"Id\": \"q\", \"Amount\": 3 } ] }", "MoneyStacks[0].Amount", "{\"MoneyStacks\":[{\"Id\":\"p\",\"Amount\":0.0},{\"Id\":\"q\",\"Amount\":3.0}]}" },
        { "{ \"Spawners\": [ { \"uid\": \"s\", \"nextSpawnTime\": \"-Infinity\" }, { \"uid\": \"t\", \"nextSpawnTime\": -2 } ] }", "Spawners[0].nextSpawnTime", "{\"Spawners\":[{\"uid\":\"s\",\"nextSpawnTime\":0.0},{\"uid\":\"t\",\"nextSpawnTime\":-2.0}]}" },
        { "{ \"Player\": null, \"Xp\": 7 }", "Player", "{\"Player\":{\"position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"character\":null},\"Xp\":7}" },
        { "{ \"Player\": { \"position\": { \"x\": \"Infinity\", \"y\": 1, \"z\": 2 }, \"character\": \"mayor\", \"upgrades\": null } }", "Player.position", "{\"Player\":{\"position\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"character\":\"mayor\"}}" },
        { "{ \"Stats\": [ { \"type\": 999, \"value\": 1 }, { \"type\": 3, \"value\": 8 } ] }", "unknown statistic 999", "{\"Stats\":[{\"type\":3,\"value\":8}]}" },
        { "{ \"Stations\": [ null, { \"id\": \"b\", \"level\": 1 } ] }", "an entry of Stations", "{\"Stations\":[{\"id\":\"b\",\"level\":1}]}" },
    };

    // Impossible values are logged and replaced by the field's fresh default; everything else a record holds is kept.
    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void An_impossible_saved_value_gets_its_fresh_default_and_the_rest_is_kept(string stored, string reported, string expected)
    {
        using var host = new FlowHost();
        using var log = Log.Capture();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        host.Store.SetString("save_game_world_w", stored);

        var world = save.LoadWorld("w");

        // A repaired record still counts as an existing one. Treating it as new would throw away
        // the values that were fine.
        Assert.False(world.IsNewWorld);
        // Key and field must appear in the same message, so that a log line alone tells which
        // record was changed and where.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("save_game_world_w") && m.Contains(reported));
        var written = JObject.Parse(save.ToJson(world));
        foreach (var (name, value) in JObject.Parse(expected))
            Assert.True(ContainsAll(written[name]!, value!), $"{name}: {written[name]} lacks {value}");
    }

    /// <summary>
    /// Objects match as subsets at every depth, so expected texts can leave out members that do not
    /// matter. Arrays must agree in length and order, otherwise an entry that should have been
    /// removed could slip through. Single values must also agree in type: an integer 0 does not
    /// equal 0.0, which is why expected floats are written with a decimal point. An expected null
    /// needs the member to be present with a JSON null, since a missing member fails the pattern.
    /// </summary>
    private static bool ContainsAll(JToken actual, JToken expected) => expected switch
    {
        JObject o => actual is JObject a && o.Properties().All(p => a[p.Name] is { } v && ContainsAll(v, p.Value)),
        JArray e => actual is JArray a && a.Count == e.Count && e.Zip(a).All(x => ContainsAll(x.Second, x.First)),
        _ => JToken.DeepEquals(actual, expected),
    };

    [Fact]
    public void Impossible_global_values_get_their_fresh_defaults()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        using var log = Log.Capture();
        host.Store.SetString("save_game_global", "{ \"Version\": 999, \"GameTime\": -1, \"GlobalCash\": \"-Infinity\", \"WorldId\": \"w\" }");

        var global = save.LoadGlobal();

        // A version above 3 does not reject the record. It is lowered to 3 with one warning, the
        // negative time and infinite cash become 0, and WorldId survives with IsNewGame false.
        Assert.Equal((0f, 0f, "w", false, 3), (global.GameTime, global.GlobalCash, global.WorldId, global.IsNewGame, global.Version));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("version 999, newer than this game's 3"));
    }

    /// <summary>
    /// Nothing is loaded before the save, so the stored text is unread and needs a copy, but ".bak"
    /// is already taken. The copy moves on to ".bak.2", leaving both damaged texts recoverable.
    /// </summary>
    [Fact]
    public void A_backup_from_an_earlier_run_is_never_overwritten()
    {
        using var host = new FlowHost();
        host.Store.SetString("save_game_world_w", "{ broken again");
        host.Store.SetString("save_game_world_w.bak", "{ broken first");
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();

        save.SaveWorld(SaveDataWorld.CreateDefault("w"));

        Assert.Equal("{ broken first", host.Store.GetString("save_game_world_w.bak"));
        Assert.Equal("{ broken again", host.Store.GetString("save_game_world_w.bak.2"));
    }

    public static TheoryData<string> Records => new() { "full", "fresh", "empty and null lists", "odd values" };

    /// <summary>
    /// Theory rows carry just a name, which is turned into a record here. Any name without an arm
    /// of its own falls through to the odd values, so a new entry in Records needs its own arm.
    /// That last record holds escapes, control characters, a surrogate pair, non-finite floats,
    /// integer limits and an undefined enum number. It goes straight to ToJson and never through
    /// LoadWorld, so these values are written as they are and not replaced.
    /// </summary>
    private static object Record(string name) => name switch
    {
        "full" => FullWorld(),
        "fresh" => SaveDataWorld.CreateDefault("w"),
        "empty and null lists" => new SaveDataWorld
        {
            Id = null, Stations = null, MoneyStacks = new(), SpawnsConsumed = null, Spawners = new(), AgentDefinitions = null,
            StationUpgrades = null, Stats = null, TasksCompleted = new(), QuestsCompleted = null,
            Player = new SavePlayer { carryProductGuids = new() },
        },
        _ => new SaveDataWorld
        {
            Id = "quote \" slash \\ tab \t line \n nul \u0001 \u0085 \u2028 ä 😀 '<>&",
            LevelTime = float.NaN, Cash = float.PositiveInfinity, Xp = int.MinValue, UpgradeCount = int.MaxValue, Customers = -1,
            Stations = new() { new SaveStation { id = "", level = -1, progress = -0f, timeUpgraded = float.Epsilon, shelfProductGuids = new() { "" } } },
            MoneyStacks = new() { new SaveMoneyStack { Id = null, Amount = float.MaxValue } },
            Spawners = new() { new SaveSpawner { uid = "s", nextSpawnTime = float.NegativeInfinity } },
            Player = new SavePlayer { position = new Vector3(1e-10f, 123456789f, 0.1f), rotation = new Quaternion(1f / 3f, 2f, 100f, 1e20f) },
            Stats = new() { new SaveStat { type = (Stats.StatType)999, value = 5 } },
        },
    };

    // The save writes into reused buffers by hand; what it writes must be exactly what the shared JSON settings write.
    [Theory]
    [MemberData(nameof(Records))]
    public void The_stored_text_is_exactly_the_shared_json_form(string name)
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var world = (SaveDataWorld)Record(name);
        // Reusing the world's id sends the null and the heavily escaped string through the global
        // record's writer as well, and the odd row adds a NaN.
        var global = new SaveDataGlobal { Version = 3, GlobalCash = name == "odd values" ? float.NaN : 1.5f, WorldId = world.Id, GameTime = 1e9f };

        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(world, Json.Settings), save.ToJson(world));
        // Runs on the same controller right after the longer world text, so anything left in a
        // reused buffer would show up here. A change to Json.Settings or to a record's members has
        // to be matched in the hand-written output.
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(global, Json.Settings), save.ToJson(global));
    }
}
