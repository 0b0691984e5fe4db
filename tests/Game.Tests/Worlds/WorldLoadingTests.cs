/*
 * Starts the game on prepared save records and checks which world comes up, what it restores and
 * what is written back. Each test fills an in-memory store, hands it to a WorldsFixture, boots,
 * and steps the clock by hand. Results are then read from two sides: the live state behind the
 * static ControllerGame, and the JSON text in the store. The controller describes the world now
 * running, so its properties have to be read again after a switch. The cases run from an empty
 * store through old, damaged and versionless records to repeated switches.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Vantrel.Idle;

namespace Game.Tests.Worlds;

public class WorldLoadingTests
{
    private const string GlobalKey = ControllerSaveGame.GLOBAL_SAVE_NAME;
    private static readonly string MapleKey = ControllerSaveGame.WorldKey("maple");
    private static readonly string CityHallKey = ControllerSaveGame.WorldKey("cityhall");

    /// <summary>
    /// Cash of 420 and a station at level 1 differ from the 30 and level 0 of a fresh world, so a
    /// test can tell a restored world from a new one.
    /// </summary>
    private const string SavedMaple = "{ \"Id\": \"maple\", \"Cash\": 420, \"Xp\": 35, \"Stations\": [ { \"id\": \"flyer_rack\", \"level\": 1 } ] }";
    private const string SavedCityHall = "{ \"Id\": \"cityhall\", \"Cash\": 77, \"Xp\": 5 }";

    /// <summary>
    /// Version 3 is the number the game itself writes. HasMusic is false and CanSwitchWorld true so
    /// that tests can see whether these values survive a start.
    /// </summary>
    private static string Global(string worldId, int version = 3, float gameTime = 500f) =>
        $"{{ \"Version\": {version}, \"WorldId\": \"{worldId}\", \"GameTime\": {gameTime}, \"HasMusic\": false, \"CanSwitchWorld\": true }}";

    /// <summary>
    /// Keys left out stay absent from the store, which stands for a world never played.
    /// </summary>
    private static MemoryKeyValueStore Store(params (string Key, string Text)[] entries)
    {
        var store = new MemoryKeyValueStore();
        foreach (var (key, text) in entries) store.SetString(key, text);
        return store;
    }

    /// <summary>
    /// Parses the text as it is stored now. A key without text makes the parse throw, so the test
    /// fails there.
    /// </summary>
    private static JObject Json(WorldsFixture game, string key) => JObject.Parse(game.Text(key)!);

    [Fact]
    public void A_first_start_with_an_empty_store_loads_the_default_world_as_new_and_saves_its_id()
    {
        using var game = new WorldsFixture();
        game.Boot();
        game.Host.Step();

        Assert.Equal("maple", ControllerGame.WorldId);
        Assert.Equal("WorldMaple", Scenes.Active.Name);
        Assert.Equal("maple", Json(game, GlobalKey)["WorldId"]!.Value<string>());
        Assert.Equal(30f, Json(game, MapleKey)["Cash"]!.Value<float>());
        Assert.DoesNotContain("IsNew", game.Text(GlobalKey));
        Assert.True(game.Logs.Contains(ControllerGame.INITED_LOG, LogLevel.Info));
    }

    /// <summary>
    /// Only the version 2 row starts new. The unknown and the empty world id both fall back to
    /// maple but keep its record, so those rows expect 420 and not 30.
    /// </summary>
    public static TheoryData<string, string, bool, string> StoredGlobals => new()
    {
        // stored global record, the world that starts, whether it starts new, what the log says
        { Global("maple"), "maple", false, "" },
        { Global("cityhall"), "cityhall", false, "" },
        { Global("maple", version: 2), "maple", true, "" },
        { Global("nowhere"), "maple", false, "The world \"nowhere\" is not in the list of worlds" },
        { Global(""), "maple", false, "" },
    };

    [Theory]
    [MemberData(nameof(StoredGlobals))]
    public void The_saved_world_starts_from_its_record_and_an_old_format_starts_a_new_game_in_the_first_world(
        string global, string world, bool isNew, string logged)
    {
        using var game = new WorldsFixture(Store((GlobalKey, global), (MapleKey, SavedMaple), (CityHallKey, SavedCityHall)));
        game.Boot();
        // Read before the first frame, so it is the amount the world was given at load, with
        // nothing earned or spent since.
        var cash = ControllerGame.Level!.ResourceCash!.Amount;
        game.Host.Step();

        Assert.Equal(world, ControllerGame.WorldId);
        // A new maple has 30 and a saved one 420; the remaining case is cityhall with its saved
        // 77.
        var expectedCash = (world, isNew) switch { ("maple", true) => 30f, ("maple", false) => 420f, _ => 77f };
        Assert.Equal(expectedCash, cash);
        // The stored record allows switching. A new game writes false again, so the flag shows
        // which of the two took place.
        Assert.Equal(isNew, !Json(game, GlobalKey)["CanSwitchWorld"]!.Value<bool>());
        // an old format takes every listed world's record with it
        Assert.Equal(isNew, game.Text(CityHallKey) is null);
        // An empty text in the row means that no message is checked, not that the log has to be
        // empty.
        if (logged.Length > 0) Assert.True(game.Logs.Contains(logged, LogLevel.Warning));
    }

    [Fact]
    public void Worlds_are_found_by_exact_id_or_by_scene_and_an_empty_one_means_the_first_world()
    {
        using var game = new WorldsFixture();
        game.Boot();
        var selector = game.Selector;

        // Empty text, null and a default scene reference all give the first world. An id in the
        // wrong case or a scene outside the list gives an empty entry instead, with no fallback.
        Assert.Equal("maple", selector.GetWorld("").Id);
        Assert.Equal("maple", selector.GetWorld((string?)null).Id);
        Assert.Equal("WorldCityHall", selector.GetWorld("cityhall").SceneReference);
        Assert.True(selector.GetWorld("MAPLE").IsEmpty);
        Assert.Equal("maple", selector.GetWorld(default(SceneRef)).Id);
        Assert.Equal("square", selector.GetWorld(new SceneRef("WorldSquare")).Id);
        Assert.True(selector.GetWorld(new SceneRef("Demo")).IsEmpty);
        Assert.Equal("Main", selector.World.SceneReference);
    }

    [Fact]
    public void Switching_saves_before_and_after_starts_a_world_never_played_as_new_and_switching_back_restores_the_first()
    {
        using var game = new WorldsFixture(Store((GlobalKey, Global("maple")), (MapleKey, SavedMaple)));
        game.Boot();
        // Raises the saved 420 to 430. That sum exists only in the running world until a save, so
        // finding it in the store later proves that leaving saved it.
        ControllerGame.Level!.ResourceCash!.Add(10f, false, 0f);
        game.Host.Run(3f);
        var clock = ControllerGame.GameTime;

        game.Switch("cityhall");

        Assert.Equal("WorldCityHall", Scenes.Active.Name);
        Assert.Null(Scenes.GetByName("WorldMaple"));
        Assert.Equal(430f, Json(game, MapleKey)["Cash"]!.Value<float>());
        Assert.Equal("cityhall", Json(game, GlobalKey)["WorldId"]!.Value<string>());
        Assert.Equal(30f, ControllerGame.Level!.ResourceCash!.Amount);
        // The clock is carried into the next world: it may gain at most 0.2 seconds over the
        // switch and may not fall back to the stored 500.
        Assert.InRange(ControllerGame.GameTime - clock, 0f, 0.2f);
        Assert.True(ControllerGame.CanSwitchWorlds);
        Assert.Equal(1, game.DurableWrites);

        // The new world's 30 becomes 35, which the switch back has to write to cityhall's own
        // record.
        ControllerGame.Level.ResourceCash.Add(5f, false, 0f);
        game.Switch("maple");

        Assert.Equal("WorldMaple", Scenes.Active.Name);
        // Both the cash and the station level come back from maple's record, and cityhall's 35 has
        // not leaked into it.
        Assert.Equal(430f, ControllerGame.Level!.ResourceCash!.Amount);
        Assert.Equal(1, ControllerGame.StationManager!.GetStation("flyer_rack")!.Level);
        Assert.Equal(35f, Json(game, CityHallKey)["Cash"]!.Value<float>());
        Assert.Equal("maple", Json(game, GlobalKey)["WorldId"]!.Value<string>());
    }

    [Fact]
    public void A_second_switch_while_one_runs_is_ignored_with_a_warning()
    {
        using var game = new WorldsFixture();
        game.Boot();

        // No frame runs between the two calls, so the second one meets a switch still in progress.
        game.Selector.SwitchWorld("cityhall");
        game.Selector.SwitchWorld("square");
        game.Host.RunUntil(() => !game.Selector.IsSwitching, 5f, "the switch");

        Assert.Equal("cityhall", ControllerGame.WorldId);
        Assert.True(game.Logs.Contains("switching to \"square\" is ignored", LogLevel.Warning));
        Assert.Single(Scenes.Loaded, s => s.Name.StartsWith("World"));
    }

    /// <summary>
    /// The rows fail in different ways: a record cut short, text that is no JSON, an array in place
    /// of an object, and well-formed objects whose fields hold the wrong type.
    /// </summary>
    public static TheoryData<string> DamagedRecords => new()
    {
        "{ \"Id\": \"maple\", \"Cash\": 4",
        "not a record",
        "[ 1, 2, 3 ]",
        "{ \"Stations\": 5 }",
        "{ \"Xp\": \"plenty\" }",
        "{ \"Stations\": [ { \"id\": \"flyer_rack\", \"level\": [] } ] }",
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_world_record_starts_that_world_fresh_keeps_the_text_aside_and_leaves_the_other_records_alone(string damaged)
    {
        var global = Global("maple");
        using var game = new WorldsFixture(Store((GlobalKey, global), (MapleKey, damaged), (CityHallKey, SavedCityHall)));
        game.Boot();
        var cash = ControllerGame.Level!.ResourceCash!.Amount;
        game.Host.Step();

        Assert.Equal(30f, cash);
        // Includes the flyer_rack of the last row: nothing of a partly readable record may slip
        // into the fresh world.
        Assert.All(ControllerGame.StationManager!.Stations, s => Assert.Equal(0, s.Level));
        // The copy has to match the damaged text exactly, while the plain key already holds the
        // fresh world's record.
        Assert.Equal(damaged, game.Text(MapleKey + ControllerSaveGame.BACKUP_SUFFIX));
        Assert.Equal(30f, Json(game, MapleKey)["Cash"]!.Value<float>());
        Assert.Equal(SavedCityHall, game.Text(CityHallKey));
        var written = Json(game, GlobalKey);
        // The clock has moved on a little from the stored 500 during the frame, hence the Floor.
        // The two flags keep their stored values, so damage to one world does not reset the global
        // record.
        Assert.Equal((500f, false, true), (MathF.Floor(written["GameTime"]!.Value<float>()), written["HasMusic"]!.Value<bool>(), written["CanSwitchWorld"]!.Value<bool>()));
        Assert.True(game.Logs.Contains($"The saved record \"{MapleKey}\"", LogLevel.Warning));
    }

    /// <summary>
    /// A version that is missing, null, zero or negative counts as unreadable. Version 2 is
    /// different: it can be read and is treated as an old format.
    /// </summary>
    public static TheoryData<string> GlobalsWithoutVersion => new()
    {
        "{ \"WorldId\": \"cityhall\" }",
        "{ \"Version\": null, \"WorldId\": \"cityhall\", \"GlobalCash\": 12 }",
        "{ \"Version\": 0, \"WorldId\": \"cityhall\" }",
        "{ \"Version\": -1, \"WorldId\": \"maple\" }",
        "{}",
    };

    // A version that cannot be read is damage, not an old format: a new game starts, but no world's progress is deleted.
    [Theory]
    [MemberData(nameof(GlobalsWithoutVersion))]
    public void A_global_record_without_a_readable_version_starts_a_new_game_and_keeps_every_record_aside(string global)
    {
        using var game = new WorldsFixture(Store((GlobalKey, global), (MapleKey, SavedMaple), (CityHallKey, SavedCityHall)));
        game.Boot();
        var cash = ControllerGame.Level!.ResourceCash!.Amount;
        game.Host.Step();

        // The new game begins in the first world even where the record names cityhall, and with 30
        // in place of maple's saved 420.
        Assert.Equal(("maple", 30f), (ControllerGame.WorldId, cash));
        const string backup = ControllerSaveGame.BACKUP_SUFFIX;
        Assert.Equal((global, SavedMaple, SavedCityHall), (game.Text(GlobalKey + backup), game.Text(MapleKey + backup), game.Text(CityHallKey + backup)));
        // Here cityhall's record stays under its own key as well, whereas the version 2 start
        // removes it.
        Assert.Equal(SavedCityHall, game.Text(CityHallKey));
        Assert.Equal(3, Json(game, GlobalKey)["Version"]!.Value<int>());
        // One warning sums up both world records, maple and cityhall. The check after it makes
        // sure that no further message is given for each kept text.
        Assert.Single(game.Logs.Messages(LogLevel.Warning), m => m.Contains("has no readable version") && m.Contains("2 world records"));
        Assert.DoesNotContain(game.Logs.Messages(LogLevel.Warning), m => m.Contains("Kept the earlier text"));
    }

    [Fact]
    public void Loading_the_main_scene_again_keeps_one_world_selector_and_one_world()
    {
        using var game = new WorldsFixture();
        game.Boot();
        var selector = game.Selector;

        for (var i = 0; i < 3; i++)
        {
            var load = Scenes.LoadAsync("Main", additive: true);
            game.Host.RunUntil(() => load.IsDone, 5f, "the main scene loaded again");
            // Gives anything the extra scene brought along half a second of frames to settle
            // before the next load and the final count.
            game.Host.Run(0.5f);
        }

        // Inactive objects are searched too, so a second selector that was merely switched off
        // would still fail the test.
        Assert.Same(selector, Assert.Single(SceneObject.FindAll<WorldSelector>(includeInactive: true)));
        Assert.Single(Scenes.Loaded, s => s.Name.StartsWith("World"));
        Assert.Equal("maple", ControllerGame.WorldId);
    }

    // A world without protestors says so once in a run, however often it is started again.
    [Fact]
    public void A_world_without_protestors_says_so_once_per_run()
    {
        using var game = new WorldsFixture();
        game.Boot();
        game.Switch("cityhall");
        // Both worlds have started by now, so one or two messages are accepted. Starting the same
        // worlds again must then leave this count as it is.
        var once = game.Logs.Messages(LogLevel.Warning).Count(m => m == AgentManager.NoProtestors);

        game.Switch("maple");
        game.Switch("cityhall");
        game.Switch("maple");

        Assert.InRange(once, 1, 2);
        Assert.Equal(once, game.Logs.Messages(LogLevel.Warning).Count(m => m == AgentManager.NoProtestors));
    }
}
