/*
 * Judges each kind of requirement against one prepared world. A fixture resumes a saved session
 * and adds live state on top of it, and a large table then lists requirements with the answer
 * expected from each. The table names tags, products and counters by placeholders, which are
 * swapped for the loaded world's assets just before a row is judged. Further tests cover
 * cool-downs measured from an owner's time, lists of requirements, and the answers given when no
 * world is registered. All rows share the one world, so a test must not change it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;
using Vantrel.Utils;
using static Vantrel.Idle.Requirement.RequirementType;

namespace Game.Tests.Flow;

/// <summary>
/// Maple Ward at 30 s of game clock with 60 experience (level 3): the printer built at 5 s, the flyer rack half
/// full (4 of 8), the coffee counter full (6 of 6), 2.5 and 3.5 on two cash piles, 7 guests served, the printer
/// gathering, 3 flyers counted, a player carrying two flyers and a coffee, a volunteer about, and tasks and quests
/// in every state.
/// </summary>
public sealed class MapleRequirementsWorld : IDisposable
{
    /// <summary>
    /// Works in two steps: what a save can hold goes into the record before the session resumes,
    /// and the rest is set on the live world afterwards. The second part needs the level, the
    /// player and the managers, which exist only once the session runs.
    /// </summary>
    public MapleRequirementsWorld()
    {
        var save = Maple.Saved(
            Maple.Record("printer", 1),
            Maple.Record("flyer_rack", 1, Maple.Repeat(Maple.Flyer, 4)),
            Maple.Record("coffee_machine", 1),
            Maple.Record("coffee_counter", 1, Maple.Repeat(Maple.Coffee, 6)));
        save.Global.GameTime = 30f;
        save.World.Xp = 60;
        save.World.Stats = new List<SaveStat> { new() { type = Stats.StatType.GUESTS_SERVED, value = 7 } };
        // Amounts ending in one half show the rounding: 2.5 becomes 2 and 3.5 becomes 4, so halves
        // go to the even number.
        save.World.MoneyStacks = new List<SaveMoneyStack> { new() { Id = "cash_rack", Amount = 2.5f }, new() { Id = "cash_counter", Amount = 3.5f } };
        World = PlaySession.Resume(save);

        ControllerGame.Level!.Stats.Set(Stats.StateType.GATHERING, "printer", true);
        // The counter is an asset and its amount is set on the asset itself, which is why Dispose
        // puts it back to 0.
        Counter = World.Asset<StatCounter>("counters/maple/FlyersPrinted");
        Counter.Amount = 3;
        ((AgentCarry)World.Player.Carry!).AddProducts(new List<string> { Maple.Flyer, Maple.Flyer, Maple.Coffee });

        // Completion and start times are set relative to this moment, so the ages of 10, 20 and 5
        // seconds hold however far the resumed clock has moved past 30.
        var now = ControllerGame.GameTime;
        // Uses the world's own task manager if it has one and otherwise adds one, so that tasks
        // can be looked up either way.
        var tasks = ControllerGame.TaskManager ?? new SceneObject("Tasks").AddComponent<TaskManager>();
        // The same object goes into the collection and into the running list below, so both views
        // of the task agree.
        var running = new TaskDef { Id = "t_running", timeStarted = now - 5f, IsActive = true };
        tasks.taskCollection = new TaskCollection
        {
            Tasks = { new TaskDef { Id = "t_done", taskCompleted = true, timeCompleted = now - 10f }, new TaskDef { Id = "t_open" }, running },
        };
        // The index is the task's position in the collection above, where it stands third.
        tasks.Tasks.Add(new TaskData { Index = 2, Def = running });

        var quests = new SceneObject("Quests").AddComponent<QuestManager>();
        // The open quest has no completion time, which lets the table tell a quest that was never
        // completed from one completed 20 seconds ago.
        quests.questCollection = new QuestCollection
        {
            Quests = { new QuestDef { Id = "q_done", questCopleted = true, timeCompleted = now - 20f }, new QuestDef { Id = "q_open" } },
        };

        var volunteer = new SceneObject("Volunteer").AddComponent<Agent>();
        volunteer.Definition = new AgentDefinition { Id = "volunteer" };
        // Puts the agent on the list of people by hand instead of having it spawned; the agent
        // checks find it there by its definition's id.
        ControllerGame.AgentManager!.People.Add(volunteer);
    }

    public PlaySession World { get; }
    public StatCounter Counter { get; }

    public void Dispose()
    {
        // Reset before the world goes, so that the 3 does not stay on the asset for a later user.
        Counter.Amount = 0;
        World.Dispose();
    }
}

/// <summary>
/// xUnit builds the fixture once and hands it to a new instance of this class for every row.
/// Resuming a world per row would be far slower, but sharing it means that the rows may only read.
/// </summary>
public class RequirementKindsTests : IClassFixture<MapleRequirementsWorld>
{
    private readonly MapleRequirementsWorld _world;

    public RequirementKindsTests(MapleRequirementsWorld world) => _world = world;

    /// <summary>
    /// A range marked as single compares with its minimum alone, so Exactly(0) rejects level 1.
    /// </summary>
    private static RangeInt Exactly(int value) => new(value, false);
    /// <summary>
    /// Both ends belong to the range: level 1 passes in 1..99, and 3 passes in 3..5.
    /// </summary>
    private static RangeInt Between(int min, int max) => new(min, max, true);
    /// <summary>
    /// The lower and upper limit of a fill, as fractions from 0 to 1. Both limits are included, so
    /// a rack holding 4 of 8 passes in 0.5..0.5.
    /// </summary>
    private static Vector2 Fill(float x, float y) => new(x, y);

    /// <summary>
    /// Each row holds the message for a failure, the requirement and the expected answer. A missing
    /// station, pile, quest or counter fails whatever is asked, even when ValueBool is false. Two
    /// kinds differ: an unrecorded state counts as false, and an unknown task counts as completed.
    /// The group fill adds up the shelves before dividing: (4 + 6) / (8 + 6) is about 0.714, which
    /// lies in 0.71..0.72, whereas the mean of the two fills would be 0.75.
    /// </summary>
    public static TheoryData<string, Requirement, bool> Cases => new()
    {
        // statistics and states
        { "a fresh requirement", new Requirement(), true },
        { "NONE ignores its range", new Requirement { Type = STAT, ValueRange = Exactly(99) }, true },
        { "served 7 in 5..9", new Requirement { Type = STAT, StatType = Stats.StatType.GUESTS_SERVED, ValueRange = Between(5, 9) }, true },
        { "served 7 is not exactly 5", new Requirement { Type = STAT, StatType = Stats.StatType.GUESTS_SERVED, ValueRange = Exactly(5) }, false },
        { "never counted reads 0", new Requirement { Type = STAT, StatType = Stats.StatType.GUESTS_EXITED, ValueRange = Exactly(0) }, true },
        { "recorded state true", new Requirement { Type = STATE, StateType = Stats.StateType.GATHERING, Id = "PRINTER", ValueBool = true }, true },
        { "recorded state is not false", new Requirement { Type = STATE, StateType = Stats.StateType.GATHERING, Id = "printer", ValueBool = false }, false },
        { "unrecorded state counts false", new Requirement { Type = STATE, StateType = Stats.StateType.DROPPING, Id = "nowhere", ValueBool = false }, true },
        { "unrecorded state is not true", new Requirement { Type = STATE, StateType = Stats.StateType.DROPPING, Id = "nowhere", ValueBool = true }, false },

        // stations
        { "level 1 matches 1 (case ignored)", new Requirement { Type = STATION_LEVEL, Id = "Printer", ValueRange = Exactly(1) }, true },
        { "a single value matches only min", new Requirement { Type = STATION_LEVEL, Id = "printer", ValueRange = Exactly(0) }, false },
        { "level 1 in 1..99", new Requirement { Type = STATION_LEVEL, Id = "printer", ValueRange = Between(1, 99) }, true },
        { "level of an unknown station", new Requirement { Type = STATION_LEVEL, Id = "nowhere", ValueRange = Between(0, 99) }, false },
        { "level without an id", new Requirement { Type = STATION_LEVEL, ValueRange = Between(0, 99) }, false },
        { "empty queue in 0..0", new Requirement { Type = STATION_QUEUE_CAPACITY, Id = "flyer_rack", ValueRangePercent = Fill(0f, 0f) }, true },
        { "empty queue not in 0.1..1", new Requirement { Type = STATION_QUEUE_CAPACITY, Id = "flyer_rack", ValueRangePercent = Fill(0.1f, 1f) }, false },
        { "queue of an unknown station", new Requirement { Type = STATION_QUEUE_CAPACITY, Id = "nowhere" }, false },
        { "half-full rack in 0.5..0.5", new Requirement { Type = STATION_SHELF_CAPACITY, Id = "flyer_rack", ValueRangePercent = Fill(0.5f, 0.5f) }, true },
        { "half-full rack not in 0.6..1", new Requirement { Type = STATION_SHELF_CAPACITY, Id = "flyer_rack", ValueRangePercent = Fill(0.6f, 1f) }, false },
        { "full counter in 1..1", new Requirement { Type = STATION_SHELF_CAPACITY, Id = "coffee_counter", ValueRangePercent = Fill(1f, 1f) }, true },
        { "a pad has no shelf", new Requirement { Type = STATION_SHELF_CAPACITY, Id = "donation_box", ValueRangePercent = Fill(0f, 1f) }, false },
        { "shelves hold 10 of 14", new Requirement { Type = STATION_SHELF_CAPACITY_GROUP, StationTag = Tag("Shelf"), ValueRangePercent = Fill(0.71f, 0.72f) }, true },
        { "shelves are not at most 0.7 full", new Requirement { Type = STATION_SHELF_CAPACITY_GROUP, StationTag = Tag("Shelf"), ValueRangePercent = Fill(0f, 0.7f) }, false },
        { "no shelves under the tag fill 0", new Requirement { Type = STATION_SHELF_CAPACITY_GROUP, StationTag = Tag("Entrance"), ValueRangePercent = Fill(0f, 0f) }, true },
        { "a fill of 0 fails above 0", new Requirement { Type = STATION_SHELF_CAPACITY_GROUP, StationTag = Tag("Entrance"), ValueRangePercent = Fill(0.1f, 1f) }, false },
        { "group without a tag", new Requirement { Type = STATION_SHELF_CAPACITY_GROUP, ValueRangePercent = Fill(0f, 1f) }, false },
        { "the built printer can level", new Requirement { Type = STATION_IS_UPGRADABLE, Id = "printer", ValueBool = true }, true },
        { "the box pad's requirement passes", new Requirement { Type = STATION_IS_UPGRADABLE, Id = "donation_box", ValueBool = true }, true },
        { "the tray pad waits for the desk", new Requirement { Type = STATION_IS_UPGRADABLE, Id = "petition_tray", ValueBool = false }, true },
        { "the one-level bin cannot level", new Requirement { Type = STATION_IS_UPGRADABLE, Id = "recycling_bin", ValueBool = true }, false },
        { "upgradable without a station", new Requirement { Type = STATION_IS_UPGRADABLE, Id = "nowhere", ValueBool = false }, false },
        { "the press pad needs level 4", new Requirement { Type = STATION_IS_LOCKED, Id = "button_press", ValueBool = true }, true },
        { "the printer is open at level 3", new Requirement { Type = STATION_IS_LOCKED, Id = "printer", ValueBool = false }, true },
        { "locked without a station", new Requirement { Type = STATION_IS_LOCKED, ValueBool = false }, false },
        { "needing no activation counts active", new Requirement { Type = STATION_IS_ACTIVE, Id = "printer", ValueBool = true }, true },
        { "so it is not inactive", new Requirement { Type = STATION_IS_ACTIVE, Id = "printer", ValueBool = false }, false },
        { "active without a station", new Requirement { Type = STATION_IS_ACTIVE, Id = "nowhere", ValueBool = false }, false },

        // cool-downs on the game clock (now 30 s; the printer levelled at 5 s)
        { "25 s since the printer levelled > 24.5", new Requirement { Type = UPGRADE_COOL_DOWN, Id = "printer", Value = 24.5f }, true },
        { "25 s is not > 25.5", new Requirement { Type = UPGRADE_COOL_DOWN, Id = "printer", Value = 25.5f }, false },
        { "upgrade cool-down without a station", new Requirement { Type = UPGRADE_COOL_DOWN, Value = 0f }, false },
        { "COOL_DOWN with an id is the upgrade one", new Requirement { Type = COOL_DOWN, Id = "printer", Value = 25.5f }, false },
        { "done task 10 s ago > 9.5", new Requirement { Type = TASK_COOL_DOWN, Id = "T_DONE", Value = 9.5f }, true },
        { "done task 10 s ago not > 10.5", new Requirement { Type = TASK_COOL_DOWN, Id = "t_done", Value = 10.5f }, false },
        { "a task never completed", new Requirement { Type = TASK_COOL_DOWN, Id = "t_open", Value = -100f }, false },
        { "an unknown task's cool-down", new Requirement { Type = TASK_COOL_DOWN, Id = "t_none", Value = -100f }, false },
        { "done quest 20 s ago > 19.5", new Requirement { Type = QUEST_COOL_DOWN, Id = "Q_DONE", Value = 19.5f }, true },
        { "done quest 20 s ago not > 20.5", new Requirement { Type = QUEST_COOL_DOWN, Id = "q_done", Value = 20.5f }, false },
        { "a quest never completed", new Requirement { Type = QUEST_COOL_DOWN, Id = "q_open", Value = -100f }, false },
        { "an unknown quest", new Requirement { Type = QUEST_COOL_DOWN, Id = "q_none", Value = -100f }, false },
        { "running 5 s > 4.5", new Requirement { Type = TASK_ACTIVE_DURATION, Id = "t_running", Value = 4.5f }, true },
        { "running 5 s not > 5.5", new Requirement { Type = TASK_ACTIVE_DURATION, Id = "t_running", Value = 5.5f }, false },
        { "a task that is not running", new Requirement { Type = TASK_ACTIVE_DURATION, Id = "t_done", Value = -100f }, false },

        // tasks
        { "a completed task", new Requirement { Type = TASK_COMPLETION, Id = "t_done", ValueBool = true }, true },
        { "an open task is not completed", new Requirement { Type = TASK_COMPLETION, Id = "t_open", ValueBool = true }, false },
        { "an open task", new Requirement { Type = TASK_COMPLETION, Id = "t_open", ValueBool = false }, true },
        { "an unknown task counts completed", new Requirement { Type = TASK_COMPLETION, Id = "t_none", ValueBool = true }, true },
        { "so it is never open", new Requirement { Type = TASK_COMPLETION, Id = "t_none", ValueBool = false }, false },

        // the player's carry, cash piles, the player's level, agents, counters
        { "two flyers carried", new Requirement { Type = PLAYER_CARRY, ValueProductDef = Product(Maple.Flyer), ValueRange = Exactly(2) }, true },
        { "one coffee, not two", new Requirement { Type = PLAYER_CARRY, ValueProductDef = Product(Maple.Coffee), ValueRange = Between(2, 9) }, false },
        { "no product counts all three", new Requirement { Type = PLAYER_CARRY, ValueRange = Exactly(3) }, true },
        { "the wildcard counts all three", new Requirement { Type = PLAYER_CARRY, ValueProductDef = Any(), ValueRange = Exactly(3) }, true },
        { "2.5 rounds to 2", new Requirement { Type = MONEY_STACK, Id = "CASH_RACK", ValueRange = Exactly(2) }, true },
        { "3.5 rounds to 4", new Requirement { Type = MONEY_STACK, Id = "cash_counter", ValueRange = Exactly(4) }, true },
        { "an empty pile holds 0", new Requirement { Type = MONEY_STACK, Id = "cash_desk", ValueRange = Between(1, 99) }, false },
        { "an unknown pile", new Requirement { Type = MONEY_STACK, Id = "nowhere", ValueRange = Between(0, 99) }, false },
        { "a pile without an id", new Requirement { Type = MONEY_STACK, ValueRange = Between(0, 99) }, false },
        { "level 3 in 2..4", new Requirement { Type = XP_LEVEL, Id = "player", ValueRange = Between(2, 4) }, true },
        { "any id text tests the level", new Requirement { Type = XP_LEVEL, Id = "x", ValueRange = Exactly(3) }, true },
        { "level 3 is not 4", new Requirement { Type = XP_LEVEL, Id = "player", ValueRange = Exactly(4) }, false },
        { "an empty id fails every level", new Requirement { Type = XP_LEVEL, ValueRange = Between(0, 99) }, false },
        { "the volunteer is about", new Requirement { Type = AGENT_IN_WORLD, Id = "volunteer", ValueBool = true }, true },
        { "agent ids are exact", new Requirement { Type = AGENT_IN_WORLD, Id = "Volunteer", ValueBool = false }, true },
        { "no such agent", new Requirement { Type = AGENT_IN_WORLD, Id = "runner", ValueBool = true }, false },
        { "an agent without an id", new Requirement { Type = AGENT_IN_WORLD, ValueBool = false }, false },
        { "3 flyers printed", new Requirement { Type = COUNTER, Counter = Counter("counters/maple/FlyersPrinted"), ValueRange = Between(3, 5) }, true },
        { "3 is not 0", new Requirement { Type = COUNTER, Counter = Counter("counters/maple/FlyersPrinted"), ValueRange = Exactly(0) }, false },
        { "no counter", new Requirement { Type = COUNTER, ValueRange = Exactly(0) }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_judges_the_live_world(string because, Requirement requirement, bool passes)
    {
        // Must come first, because the row may still hold placeholders. The requirement is changed
        // in place.
        Resolve(requirement);
        // The -1 stands for an owner that has never run; the message names the row, as the
        // requirement itself would say little in a failure.
        Assert.True(passes == requirement.IsPassed(ControllerGame.Level!.Stats, -1f, Requirement.EvaluatorSource.GENERIC), because);
    }

    /// <summary>
    /// The two kinds tested here take their starting point from the time passed in by the caller,
    /// unlike the station, task and quest cool-downs, which look theirs up by id.
    /// </summary>
    [Fact]
    public void Spawn_cool_downs_measure_from_the_owners_time_and_compare_strictly()
    {
        var stats = ControllerGame.Level!.Stats;
        // The value is the cool-down in seconds and timeExecuted is the game time at which the
        // owner last ran.
        bool Passes(Requirement.RequirementType type, float value, float timeExecuted) =>
            new Requirement { Type = type, Value = value }.IsPassed(stats, timeExecuted, Requirement.EvaluatorSource.SPAWNER);

        // An owner that has never run passes at once. Measured from -1, only about 31 seconds
        // would have gone by, far fewer than the 100 required.
        Assert.True(Passes(SPAWN_COOL_DOWN, 100f, -1f));
        // A cool-down of 0 passes even in the moment of execution, where the elapsed time is 0 and
        // a strict comparison alone would fail.
        Assert.True(Passes(SPAWN_COOL_DOWN, 0f, ControllerGame.GameTime));
        // Without an id, COOL_DOWN measures from the owner's time: at about 30 seconds on the
        // clock, 10 have passed since 20, which is more than 9.5 but not more than 10.5.
        Assert.True(Passes(COOL_DOWN, 9.5f, 20f));
        Assert.False(Passes(COOL_DOWN, 10.5f, 20f));
        // exactly the cool-down elapsed is not yet past it
        Assert.False(Passes(SPAWN_COOL_DOWN, ControllerGame.GameTime - 20f, 20f));
        // The cool-down is now a hundredth of a second shorter than the elapsed time, enough to
        // get past the strict comparison.
        Assert.True(Passes(SPAWN_COOL_DOWN, ControllerGame.GameTime - 20.01f, 20f));
    }

    [Fact]
    public void A_list_fails_on_its_first_failing_element_and_passes_when_absent_or_empty()
    {
        var stats = ControllerGame.Level!.Stats;
        var pass = new Requirement();
        // Names a station that does not exist, so it fails whatever its range.
        var fail = new Requirement { Type = STATION_LEVEL, Id = "nowhere" };

        // No list and an empty list both mean that nothing is required.
        Assert.True(Requirement.AllPassed(null, stats, -1f, Requirement.EvaluatorSource.TASKS));
        Assert.True(Requirement.AllPassed(new List<Requirement>(), stats, -1f, Requirement.EvaluatorSource.TASKS));
        Assert.True(Requirement.AllPassed(new List<Requirement> { pass, pass }, stats, -1f, Requirement.EvaluatorSource.TASKS));
        // The failing element stands in the middle, so looking at only the first or the last one
        // would wrongly pass.
        Assert.False(Requirement.AllPassed(new List<Requirement> { pass, fail, pass }, stats, -1f, Requirement.EvaluatorSource.TASKS));
    }

    // The table names content by path; the cases are resolved against the loaded world's assets here.
    private void Resolve(Requirement requirement)
    {
        // Only names starting with '@' are placeholders; a requirement without a tag, or with a
        // real one, is left as it is. The rest of the name after the sign gives the asset's path
        // below "tags/".
        if (requirement.StationTag is { Name: { } tag } && tag.StartsWith('@')) requirement.StationTag = _world.World.Asset<StationTag>("tags/" + tag[1..]);
        if (requirement.ValueProductDef is { Name: { } product } && product.StartsWith('@'))
            requirement.ValueProductDef = product == "@any"
                ? ControllerGame.Level!.ProductCollection!.ProductAny
                : ControllerGame.Level!.ProductCollection!.GetProductDefiniton(product[1..]);
        // A counter's placeholder holds the full asset path, so nothing is put in front of it. The
        // loaded asset must be the one the fixture set to 3, or the counter rows would read
        // another amount.
        if (requirement.Counter is { Name: { } counter } && counter.StartsWith('@')) requirement.Counter = _world.World.Asset<StatCounter>(counter[1..]);
    }

    /// <summary>
    /// The four helpers below make empty objects that carry only a marked name. The table can thus
    /// be built without a loaded world, and Resolve exchanges them later.
    /// </summary>
    private static StationTag Tag(string name) => new() { Name = "@" + name };
    private static ProductDef Product(string guid) => new() { Name = "@" + guid };
    private static ProductDef Any() => new() { Name = "@any" };
    private static StatCounter Counter(string path) => new() { Name = "@" + path };
}

/// <summary>Conditions asked when no world is registered.</summary>
public class RequirementWithoutWorldTests
{
    private static RangeInt Exactly(int value) => new(value, false);
    private static RangeInt Between(int min, int max) => new(min, max, true);

    [Fact]
    public void Without_a_registered_world_the_kinds_that_need_one_fail()
    {
        // Starts the engine alone, without a world controller, level or player, so requirements
        // have only the statistics passed to them.
        using var bare = new EngineHost();
        var stats = new Stats();
        // Mirrors the call in the table test, with the same -1 and source, so a different answer
        // comes from the missing world.
        bool Passes(Requirement r) => r.IsPassed(stats, -1f, Requirement.EvaluatorSource.GENERIC);

        // With a world, this same requirement passes, because an unknown task counts as completed.
        // Without one it fails.
        Assert.False(Passes(new Requirement { Type = TASK_COMPLETION, Id = "t_none", ValueBool = true }));
        // Asks for exactly 0 products, which an empty-handed player would meet. It still fails, so
        // a missing player is not treated as one carrying nothing.
        Assert.False(Passes(new Requirement { Type = PLAYER_CARRY, ValueRange = Exactly(0) }));
        Assert.False(Passes(new Requirement { Type = XP_LEVEL, Id = "player", ValueRange = Between(0, 99) }));
        // Asks for the agent to be absent. The answer is still false, since without a world the
        // question cannot be judged.
        Assert.False(Passes(new Requirement { Type = AGENT_IN_WORLD, Id = "volunteer", ValueBool = false }));
        // The number 99 is cast to the kind directly, and a requirement of that kind is refused
        // instead of passing by default.
        Assert.False(Passes(new Requirement { Type = (Requirement.RequirementType)99 }));
        // Statistics come from the object passed in and need no world. Nothing was counted, so the
        // value reads 0 and matches.
        Assert.True(Passes(new Requirement { Type = STAT, StatType = Stats.StatType.GUESTS_SERVED, ValueRange = Exactly(0) }));
    }
}
