/*
 * Exercises the world controller through its static accessors and through the records it leaves in
 * a key-value store. One group covers registration, the game clock and the merging of save
 * requests; the next covers when those requests become writes. The remaining groups start worlds
 * from prepared save data and check the opening events, the restored workers, money, tasks and
 * quests, and the testing keys. Since the controller registers itself statically, each test opens
 * its own host or fixture and disposes it at the end, so that no world is left registered for the
 * next.
 */
using Newtonsoft.Json.Linq;
using Game.Tests.Stations;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class ControllerGameTests
{
    [Fact]
    public void Save_requests_are_ignored_without_a_world_and_merged_with_their_reasons_in_one()
    {
        using var host = new FlowHost();
        // With no world registered the request has nowhere to go; it must neither throw nor bring
        // an instance into being.
        ControllerGame.Save("xp");
        Assert.Null(ControllerGame.Instance);

        var game = host.StartWorld();
        // Starting a world asks for a save by itself, and that request is served at the end of the
        // frame. The step gets it out of the way, so the mark seen later comes from the calls
        // below.
        host.Step();
        Assert.False(game.IsMarkedForSaving);
        ControllerGame.Save("xp");
        ControllerGame.Save("resource cash");
        ControllerGame.Save("xp");
        // A null reason is kept as "(default)". Four calls leave three sources, because the
        // repeated "xp" is merged, and they stay in the order of first request.
        ControllerGame.Save(null);

        Assert.True(game.IsMarkedForSaving);
        Assert.Equal(new[] { "xp", "resource cash", "(default)" }, game.SaveSources);
    }

    [Fact]
    public void The_game_clock_continues_from_the_saved_time_and_a_destroyed_world_counts_as_absent()
    {
        using var host = new FlowHost();
        // Five seconds pass before the world exists, so a game clock based on engine time would
        // not read 100 + 2 = 102. The session time, in contrast, follows the engine clock.
        host.Run(5f);
        var game = host.StartWorld("world_3", savedGameTime: 100f);

        host.Run(2f);

        Assert.Equal(102f, ControllerGame.GameTime, 2);
        Assert.Equal("world_3", ControllerGame.WorldId);
        Assert.Equal(Time.Now, ControllerGame.SessionTime);

        SceneObject.Destroy(game);
        // No frame runs between the destruction and this check: a destroyed world counts as absent
        // at once, and its registration does not block the next one.
        Assert.Null(ControllerGame.Instance);
        Assert.Null(ControllerGame.WorldId);
        host.StartWorld("world_4");
        Assert.Equal("world_4", ControllerGame.WorldId);
    }

    [Fact]
    public void A_second_init_while_a_world_is_registered_does_nothing()
    {
        using var host = new FlowHost();
        var first = host.StartWorld("world_1");
        var second = new SceneObject("Game 2").AddComponent<ControllerGame>();

        // The first registered world wins. Neither the instance nor the world id of the second
        // save data may replace what is there.
        second.Init(new SaveData { Global = { WorldId = "world_2" } });

        Assert.Same(first, ControllerGame.Instance);
        Assert.Equal("world_1", ControllerGame.WorldId);
    }

    [Fact]
    public void The_world_offers_the_save_store_and_the_analytics_of_the_loaded_scenes_while_it_runs()
    {
        using var host = new FlowHost();
        var save = new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var analytics = new SceneObject("Analytics").AddComponent<ControllerAnalytics>();
        // Both components already exist here, yet the accessors are null, because they answer
        // through the registered world.
        Assert.Null(ControllerGame.SaveGame);
        Assert.Null(ControllerGame.Analytics);

        var game = host.StartWorld();
        Assert.Same(save, ControllerGame.SaveGame);
        Assert.Same(analytics, ControllerGame.Analytics);

        // Only the world goes; the selector and the analytics object stay in the scene. The
        // accessors must still turn null with it.
        SceneObject.Destroy(game);
        Assert.Null(ControllerGame.SaveGame);
        Assert.Null(ControllerGame.Analytics);
    }
}

public class ControllerGameSaveTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test begins with an empty
    /// store and a write count of zero.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    /// <summary>
    /// Starts a world with its own cash and steps one frame, which carries out the save requested
    /// by the start. Tests therefore begin with one write counted and no request pending. The
    /// caller must dispose the returned host.
    /// </summary>
    private (FlowHost Host, ControllerLevel Level) World()
    {
        var host = new FlowHost(_store);
        new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var level = new SceneObject("Level").AddComponent<ControllerLevel>();
        level.isGlobalCash = false;
        level.ResourceCash = new ResourceDef { Name = "Cash" };
        level.ResourceXp = new ResourceDef { Name = "Xp" };
        // Passing the level keeps the helper from adding a second, plain one. The selector and the
        // level must exist by now because the world uses them for its save.
        host.StartWorld("world_1", savedGameTime: 40f, level: level);
        host.Step();
        return (host, level);
    }

    // As the window hands them in: at the start of a frame.
    private static void Focus(FlowHost host, bool focused)
    {
        host.Host.Input.FocusChanged = focused;
        host.Step();
    }

    /// <summary>
    /// Parses the stored text anew on each call, so the assertions see what was written and not the
    /// live objects.
    /// </summary>
    private JObject Global() => JObject.Parse(_store.GetString(ControllerSaveGame.GLOBAL_SAVE_NAME));

    private JObject Record() => JObject.Parse(_store.GetString(ControllerSaveGame.WorldKey("world_1")));

    [Fact]
    public void A_world_start_saves_once_at_the_end_of_its_frame_and_requests_in_one_frame_make_one_write_of_both_records()
    {
        var (host, level) = World();
        using var _ = host;
        Assert.Equal(1, _store.SaveCount);
        Assert.Equal("world_1", Global()["WorldId"]!.Value<string>());

        // A frame without a request must leave the count alone; saving happens on demand and not
        // once per frame.
        host.Step();
        Assert.Equal(1, _store.SaveCount);

        // Both changes ask for a save within the same frame. The count goes from 1 to 2 only,
        // although the global and the world record are both written.
        level.ResourceCash!.Add(12f, false, 0f);
        level.ResourceXp!.Add(3f, false, 0f);
        host.Step();

        Assert.Equal(2, _store.SaveCount);
        Assert.Equal((12f, 3), (Record()["Cash"]!.Value<float>(), Record()["Xp"]!.Value<int>()));
        Assert.False(ControllerGame.Instance!.IsMarkedForSaving);
    }

    [Fact]
    public void Losing_focus_and_quitting_write_both_records_at_once_while_regaining_focus_writes_nothing()
    {
        var (host, level) = World();
        using var _ = host;
        // The clock starts at the saved 40 and gains two seconds, hence about 42 in the record;
        // the tolerance of 0.1 absorbs the single frames stepped before and after.
        host.Run(2f);
        level.ResourceCash!.Set(7f, false, 0f);
        // Taken after the change of cash but before the focus loss, so the difference counts the
        // writes of the focus frame alone. One write means the pending request was not served a
        // second time.
        var writes = _store.SaveCount;

        Focus(host, false);
        Assert.Equal(writes + 1, _store.SaveCount);
        Assert.Equal(7f, Record()["Cash"]!.Value<float>());
        Assert.InRange(Global()["GameTime"]!.Value<float>(), 41.9f, 42.1f);

        Focus(host, true);
        host.Step();
        Assert.Equal(writes + 1, _store.SaveCount);

        level.ResourceCash.Set(9f, false, 0f);
        host.Host.Input.QuitRequested = true;
        host.Step();
        Assert.Equal(9f, Record()["Cash"]!.Value<float>());
        // The write at the world's start has been counted too, yet only two are durable: one for
        // the focus loss and one for the quit.
        Assert.Equal(2, _store.DurableCount);
    }

    [Fact]
    public void A_request_written_by_a_focus_loss_is_not_written_again_late_in_the_frame()
    {
        var (host, level) = World();
        using var __ = host;
        var marked = new List<bool>();
        // The watcher runs after the focus change but ahead of the late save. An unmarked world at
        // that point shows that the focus loss already used up the request; checking after the
        // step could not tell the two apart.
        new SceneObject("Watcher").AddComponent<LateWatcher>().Seen = () => marked.Add(ControllerGame.Instance!.IsMarkedForSaving);

        level.ResourceCash!.Add(5f, false, 0f);
        Assert.True(ControllerGame.Instance!.IsMarkedForSaving);
        host.Host.Input.FocusChanged = false;
        host.Step();

        Assert.Equal(new[] { false }, marked);
        Assert.Equal(5f, Record()["Cash"]!.Value<float>());
    }

    /// <summary>
    /// The save data loads 900 as shared cash and 40 as the world's own. After the cash is set to
    /// 25, a global-cash world writes 25 to both places, while a world with its own cash writes 25
    /// for itself and hands the 900 on untouched.
    /// </summary>
    [Theory]
    [InlineData(true, 25f, 25f)]
    [InlineData(false, 25f, 900f)]
    public void The_shared_cash_is_written_from_a_global_cash_world_and_carried_unchanged_through_a_world_with_its_own(
        bool globalCash, float cash, float writtenGlobalCash)
    {
        using var host = new FlowHost(_store);
        new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var level = new SceneObject("Level").AddComponent<ControllerLevel>();
        level.isGlobalCash = globalCash;
        level.ResourceCash = new ResourceDef { Name = "Cash" };
        var game = new SceneObject("Game").AddComponent<ControllerGame>();
        // Init is called directly because the host's helper sets only the world id and the clock,
        // and this test needs both cash amounts in the data.
        game.Init(new SaveData { Global = { WorldId = "w", GlobalCash = 900f }, World = { Cash = 40f } });

        level.ResourceCash.Set(cash, false, 0f);
        // Builds the data from the live world without going through the store, so no frame has to
        // be stepped.
        var written = game.BuildSaveData();

        Assert.Equal((writtenGlobalCash, cash), (written.Global.GlobalCash, written.World.Cash));
    }

    [Fact]
    public void A_world_without_an_id_drops_its_requests_and_writes_nothing_at_focus_loss()
    {
        using var host = new FlowHost(_store);
        new SceneObject("Selector").AddComponent<ControllerSaveGame>();
        var game = host.StartWorld("");
        host.Step();
        ControllerGame.Save("xp");
        host.Step();
        // Sent straight to the runtime, without waiting for the next frame's input.
        host.Host.Runtime.SendFocus(false);

        // The request is cleared although nothing was written; without an id it would otherwise
        // stay pending frame after frame.
        Assert.False(game.IsMarkedForSaving);
        Assert.DoesNotContain(_store.Keys, k => k.StartsWith("save_game"));
    }
}

/// <summary>Reports from its late update, which runs before the late save.</summary>
internal sealed class LateWatcher : Component
{
    /// <summary>
    /// Stays null until a test sets it, so late updates before that do nothing.
    /// </summary>
    public Action? Seen;

    protected override void LateUpdate() => Seen?.Invoke();
}

public class ControllerGameStartTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_world_raises_its_new_game_events_once_and_a_loaded_one_opens_on_the_upgrade_with_most_left_to_pay(bool isNew)
    {
        using var world = new Game.Tests.Stations.StationsFixture();
        // Builds a station with two levels. The second gives the first something to upgrade to,
        // and the cost on the first is what remains to be paid.
        var levels = (string name, int cost) => Game.Tests.Stations.StationsFixture.Def(
            new StationLevel { Model = world.Model(name), UpgradeCost = cost }, new StationLevel { Model = world.Model(name + " top", marker: false) });
        world.Station("cheap", levels("cheap", 10));
        // The dearest station is the second of three, so choosing the first or the last one added
        // would fail the test.
        var dear = world.Station("dear", levels("dear", 50));
        world.Station("middling", levels("middling", 30));
        var tutorial = world.Game.AddComponent<TutorialController>();
        tutorial.focusCamera = new SceneObject("Focus").AddComponent<VirtualCamera>();
        var raised = 0;
        new SceneObject("Events").AddComponent<Vantrel.Idle.GameEvent>().OnNewGame.AddListener(() => raised++);
        var save = new SaveData { Global = { WorldId = "w", IsNewGame = isNew }, World = isNew ? SaveDataWorld.CreateDefault("w") : new SaveDataWorld { Id = "w" } };

        world.Start(save);
        world.Host.Run(1.2f);

        Assert.Equal(isNew ? 1 : 0, raised);
        Assert.Same(isNew ? null : dear.Transform, tutorial.focusCamera.Follow);
        // The flags are cleared on the very objects passed to the start, so data kept by the
        // caller no longer counts as new.
        Assert.False(save.Global.IsNewGame || save.World.IsNewWorld);
    }

    [Fact]
    public void A_loaded_world_hires_the_workers_of_its_saved_levels_and_puts_the_saved_money_back_on_its_piles()
    {
        var store = new MemoryKeyValueStore();
        // The store is filled before the fixture boots, because the boot reads the saved world
        // from it.
        store.SetString(ControllerSaveGame.GLOBAL_SAVE_NAME, "{ \"Version\": 3, \"WorldId\": \"maple\" }");
        // The rack's level 3 accounts for the single worker. Of the three piles, "cash_rack"
        // matches and gets its 14, "CASH_DESK" differs in case and is not restored, and "gone"
        // names no pile and must not stop the load.
        store.SetString(ControllerSaveGame.WorldKey("maple"),
            "{ \"Id\": \"maple\", \"Stations\": [ { \"id\": \"flyer_rack\", \"level\": 3 } ], \"MoneyStacks\": [ { \"Id\": \"cash_rack\", \"Amount\": 14 }, { \"Id\": \"CASH_DESK\", \"Amount\": 9 }, { \"Id\": \"gone\", \"Amount\": 3 } ] }");
        using var game = new Game.Tests.Worlds.WorldsFixture(store);
        game.Boot();

        Assert.Single(ControllerGame.AgentManager!.People, a => a.AgentType == AgentType.WORKER);
        Assert.Equal(14f, ControllerGame.GetMoneyStack("cash_rack")!.Money);
        // the restore matches ids exactly, the lookup ignores case
        Assert.Equal(0f, ControllerGame.GetMoneyStack("cash_desk")!.Money);
        Assert.Same(ControllerGame.GetMoneyStack("cash_desk"), ControllerGame.GetMoneyStack("CASH_DESK"));

        // Steps a frame so that pending saves are written; the restored 14 must still stand under
        // the same id afterwards.
        game.Host.Step();
        var saved = Newtonsoft.Json.Linq.JObject.Parse(store.GetString(ControllerSaveGame.WorldKey("maple")));
        Assert.Equal(14f, saved["MoneyStacks"]!.First(p => (string?)p["Id"] == "cash_rack")["Amount"]!.Value<float>());
    }
}

public class ControllerGameProgressTests
{
    [Fact]
    public void Completed_tasks_and_quests_come_back_from_their_guids_and_are_saved_as_guids_again()
    {
        using var world = new Game.Tests.Stations.StationsFixture();
        // The third task has an empty guid. It can be completed during play but has nothing it
        // could be saved under.
        var tasks = new TaskCollection { Tasks = { new TaskDef { guid = "t-1", Id = "walk" }, new TaskDef { guid = "t-2", Id = "buy" }, new TaskDef { guid = "", Id = "hint" } } };
        var quests = new QuestCollection { Quests = { new QuestDef { Id = "crisis" }.WithUid("q-1"), new QuestDef { Id = "later" }.WithUid("q-2") } };
        world.Game.AddComponent<TaskManager>().taskCollection = tasks;
        world.Game.AddComponent<QuestManager>().questCollection = quests;
        var save = new SaveData { Global = { WorldId = "w" } };
        // "gone" matches no task. It must be skipped on loading and does not reappear in the
        // written list.
        save.World.TasksCompleted = new List<string> { "t-2", "gone" };
        save.World.QuestsCompleted = new List<string> { "q-1" };

        world.Start(save);
        // Completed after the start, so the task counts as done when the data is built. Its empty
        // guid keeps it out, which leaves just "t-2".
        tasks.Tasks[2].taskCompleted = true;
        var written = ControllerGame.Instance!.BuildSaveData().World;

        // Only the first two tasks show the result of loading; the third was set by the test
        // itself.
        Assert.Equal(new[] { false, true }, tasks.Tasks.Take(2).Select(t => t.taskCompleted));
        Assert.Equal(new[] { true, false }, quests.Quests.Select(q => q.questCopleted));
        Assert.Equal(new[] { "t-2" }, written.TasksCompleted);
        Assert.Equal(new[] { "q-1" }, written.QuestsCompleted);
    }
}

public class ControllerGameKeysTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the second step, two
    /// presses of the same key in a row would look like one long hold.
    /// </summary>
    private static void Press(StationsFixture world, Key key)
    {
        world.Host.Input.KeysHeld.Add(key);
        world.Host.Step();
        world.Host.Input.KeysHeld.Remove(key);
        world.Host.Step();
    }

    [Fact]
    public void The_testing_keys_buy_one_station_a_press_add_experience_and_allow_switching_worlds()
    {
        using var world = new StationsFixture();
        var levels = (string name) => StationsFixture.Def(new StationLevel { Model = world.Model(name) }, new StationLevel { Model = world.Model(name + " top", marker: false) });
        var first = world.Station("first", levels("first"));
        var second = world.Station("second", levels("second"));
        world.Start();
        // The flag is static, so it is set here to a known value that the S key has to change.
        ControllerGame.CanSwitchWorlds = false;

        Press(world, Key.B);
        Assert.Equal((1, 0), (first.Level, second.Level));
        Press(world, Key.B);
        // The second press buys the other station although the first one has a further level, so
        // unbuilt stations come before upgrades.
        Assert.Equal((1, 1), (first.Level, second.Level));

        Press(world, Key.X);
        // A press spans two frames, so exactly 50 also shows that the gain is given once and not
        // per frame.
        Assert.Equal(50f, world.Level.ResourceXp!.Amount);

        Press(world, Key.S);
        Assert.True(ControllerGame.CanSwitchWorlds);
        Assert.True(world.Logs.Contains(ControllerGame.ENABLE_WORLD_SWITCH_LOG, LogLevel.Info));
        Assert.Equal(2, world.Logs.Entries.Count(e => e.Message == ControllerGame.BUY_EVERYTHING_LOG));
    }
}
