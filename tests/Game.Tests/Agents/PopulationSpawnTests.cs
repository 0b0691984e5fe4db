/*
 * Checks when the agent manager's spawners bring agents in and what holds them back. Most tests
 * register a spawner on a PopulationHost, attach the arrival recorder, start the world, run it for
 * a chosen time and compare arrivals or log lines; a few call the manager or quest manager
 * directly. Service is often set to 1000 seconds so that nobody leaves by being served and upsets
 * the count. Intervals and run lengths are picked together, so changing one usually means
 * recalculating the other.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Agents;

public class PopulationSpawnTests
{
    /// <summary>
    /// The returned list keeps filling while the world runs. Call this before the world starts, or
    /// before the spawn under test, or early arrivals go unrecorded.
    /// </summary>
    private static List<float> ArrivalTimes(PopulationHost world)
    {
        var times = new List<float>();
        world.Manager.OnAgentAdded.AddListener(_ => times.Add(ControllerGame.GameTime));
        return times;
    }

    /// <summary>
    /// A negative rule interval means the rule has none, so the spawner's 5 seconds apply; a rule
    /// interval of 10 overrides them.
    /// </summary>
    [Theory]
    [InlineData(-1f, 5f)]
    [InlineData(10f, 10f)]
    public void Guests_arrive_at_their_rules_interval_or_else_the_spawners(float ruleInterval, float expected)
    {
        using var world = new PopulationHost();
        world.Strategy.Seconds = 1000f;
        world.Spawner("spawner", PopulationHost.Rule(10, ruleInterval), world.Item(), interval: 5f);
        var times = ArrivalTimes(world);
        world.Start();

        // Long enough for four arrivals and too short for a fifth: 23 seconds hold 5, 10, 15 and
        // 20, and 40.5 seconds hold 5, 15, 25 and 35. The first wait is the spawner's 5 seconds in
        // both cases.
        world.Run(3.5f * expected + 5.5f);

        Assert.Equal(4, times.Count);
        for (var i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], expected - 0.001f, expected + 0.02f);
        Assert.InRange(times[0], 5f, 5.05f);
        Assert.All(world.Manager.People, g => Assert.Equal(AgentType.GUEST, g.AgentType));
        Assert.Equal(new[] { "GUEST 0", "GUEST 1", "GUEST 2", "GUEST 3" }, world.Manager.People.Select(g => g.SceneObject.Name));
        Assert.Equal(4, world.Stat(Stats.StatType.GUESTS_ENTERED));
        Assert.Equal(4, world.Manager.StatGuestsEntered!.valueInt);
    }

    [Fact]
    public void A_spawner_at_its_cap_spawns_nobody_until_one_of_its_guests_leaves_the_list()
    {
        using var world = new PopulationHost();
        world.Strategy.Seconds = 1000f;
        var spawner = world.Spawner("spawner", PopulationHost.Rule(3, 5f), world.Item(), interval: 5f);
        var times = ArrivalTimes(world);
        world.Start();
        // Arrivals at about 5, 10 and 15 seconds fill the cap of three.
        world.Run(16f);
        Assert.Equal(3, times.Count);

        world.Run(15f);
        Assert.Equal(3, times.Count);
        // Completing a guest takes it off the list and frees one place, which the next try, at
        // most 5 seconds away, must fill.
        world.Manager.OnAgentCompleted(world.Manager.People[0]);
        world.Run(5.1f);

        Assert.Equal(4, times.Count);
        Assert.Equal(3, world.Manager.People.Count(a => a.Spawner == spawner));
    }

    /// <summary>
    /// Each row holds the cause, the number of log lines in one burst, and the exact line. A
    /// missing look ends its burst after 15 lines, the other two causes after 30.
    /// </summary>
    public static TheoryData<string, int, string> Misses => new()
    {
        { "no guest rule", 30, AgentManager.NoSpawnItem },
        { "no order", 30, "#Spawn# Cannot create guest order, skipping guest spawn... SpawnItem = ## Spawn Item: empty" },
        { "no look", 15, AgentManager.NoSpawnAgent },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_spawner_pauses_two_seconds_after_thirty_tries_in_a_row_without_a_spawn(string why, int perBurst, string line)
    {
        using var world = new PopulationHost();
        var item = world.Item();
        if (why == "no order") item = new SpawnItem { guid = "empty", Description = "empty" };
        // An interval of 0 makes a try due on every frame, so only the pause between bursts can
        // slow the log down.
        var spawner = world.Spawner("spawner", PopulationHost.Rule(10), item, interval: 0f);
        if (why == "no guest rule") spawner.SpawnItems.Clear();
        if (why == "no look") spawner.GuestCollection!.Agents.Clear();
        world.Start();

        // A try a frame from the second frame on, then 120 frames of pause, then the next burst.
        world.Step(perBurst + 1);
        Assert.Equal(perBurst, world.LogCount(line));
        world.Step(118);
        Assert.Equal(perBurst, world.LogCount(line));
        world.Step(perBurst + 4);
        Assert.Equal(2 * perBurst, world.LogCount(line));
        Assert.Empty(world.Manager.People);
    }

    [Fact]
    public void A_try_takes_at_least_a_frame()
    {
        using var world = new PopulationHost();
        // A cap of 0 makes every try a miss, so the burst runs its full length without a guest.
        var spawner = world.Spawner("spawner", PopulationHost.Rule(0), world.Item(), interval: 0f);
        world.Start();
        var tries = new List<int>();
        var last = spawner.nextSpawnTime;
        for (var i = 0; i < 40; i++)
        {
            world.Step();
            // A try moves nextSpawnTime, so a changed value marks a frame in which one was made.
            // Several tries in one frame would show as fewer than 30 entries.
            if (spawner.nextSpawnTime != last) tries.Add(Time.Frame);
            last = spawner.nextSpawnTime;
        }

        Assert.Equal(30, tries.Count);
        // The frames must be consecutive. The 40 steps hold one whole burst, and the pause after
        // it covers the rest.
        Assert.Equal(tries, Enumerable.Range(tries[0], 30));
    }

    /// <summary>
    /// The flag says whether the gate holds guests back. A threshold of 0 counts as no limit, so
    /// four protestors in line block nothing there.
    /// </summary>
    public static TheoryData<string, bool> Gates => new()
    {
        { "spawner disabled", true },
        { "quest stops spawning", true },
        { "protest line at its threshold", true },
        { "protest threshold 0", false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Spawning_waits_while_switched_off_disabled_or_blocked_by_protestors(string gate, bool blocks)
    {
        var level = new StationLevel { QueueLimit = true, QueueThreshold = gate == "protest threshold 0" ? 0 : 4, QueueMaxAgentCount = 8 };
        using var world = new PopulationHost(deskLevel: level);
        var spawner = world.Spawner("spawner", PopulationHost.Rule(10, 1f), world.Item(), interval: 1f);
        // The desk's queue doubles as the protest line. In the cases without protestors it stays
        // empty and does not block.
        world.Manager.protestorStationTag = world.DeskTag;
        QuestManager? quests = null;
        if (gate == "quest stops spawning")
        {
            quests = new SceneObject("Quests").AddComponent<QuestManager>();
            quests.Quests = new List<QuestData> { new() { Def = new QuestDef { Name = "strike", GuestSpawnModify = QuestDef.QuestGuestSpawning.STOP_SPAWN } } };
        }
        var times = ArrivalTimes(world);
        world.Start();
        if (gate == "spawner disabled") spawner.Enabled = false;
        var protestors = new List<Agent>();
        // Four protestors meet the threshold of 4 exactly. The prefix matches both protest cases,
        // so the row names matter here.
        if (gate.StartsWith("protest"))
            for (var i = 0; i < 4; i++)
            {
                protestors.Add(PopulationHost.Bystander("protestor" + i));
                world.Queue.QueueEntered(protestors[i]);
            }

        world.Run(9f);
        if (!blocks)
        {
            Assert.NotEmpty(times);
            return;
        }
        Assert.Empty(times);
        // Nine seconds with 3 to 5 lines mean the blocked spawner reports about every two seconds,
        // not on every frame.
        if (gate.StartsWith("protest")) Assert.InRange(world.LogCount(AgentManager.ProtestorsBlocking), 3, 5);

        var reopened = ControllerGame.GameTime;
        // Every gate is lifted regardless of the case, which changes nothing for the ones not in
        // use. One protestor leaving brings the line to 3, just under the threshold.
        spawner.Enabled = true;
        quests?.Quests![0].Completed = true;
        if (protestors.Count > 0) world.Queue.QueueExited(protestors[0]);
        // Spawning must resume within 2.1 seconds, so a blocked spawner has to look again about as
        // often as it reports.
        world.Run(2.1f);
        Assert.NotEmpty(times);
        Assert.True(times[0] >= reopened);
    }

    [Theory]
    [InlineData(null, false, true)]
    [InlineData(QuestDef.QuestGuestSpawning.NONE, false, true)]
    [InlineData(QuestDef.QuestGuestSpawning.STOP_SPAWN, false, false)]
    [InlineData(QuestDef.QuestGuestSpawning.EXIT_GUESTS, false, false)]
    [InlineData(QuestDef.QuestGuestSpawning.STOP_SPAWN, true, true)]
    public void Ordinary_guests_may_come_unless_a_running_quest_holds_them(QuestDef.QuestGuestSpawning? modify, bool completed, bool enabled)
    {
        using var world = new PopulationHost();
        var quests = new SceneObject("Quests").AddComponent<QuestManager>();
        // A null kind leaves the quest list unset, which must also count as nothing holding guests
        // back.
        if (modify is { } kind) quests.Quests = new List<QuestData> { new() { Def = new QuestDef { Name = "q", GuestSpawnModify = kind }, Completed = completed } };

        Assert.Equal(enabled, quests.IsGuestSpawnEnabled());
    }

    [Fact]
    public void A_look_with_a_worker_behaviour_comes_as_a_worker_without_an_order()
    {
        using var world = new PopulationHost();
        var spawner = world.Spawner("spawner", PopulationHost.Rule(1), world.Item(), interval: 1f);
        // The agent's type follows the behaviour of its look: the same guest spawner yields a
        // worker, with no order and no entry in the guest statistics.
        spawner.GuestCollection!.Agents[0] = world.Kind("helper", new StayingWorkerAI { Name = "Helper", stationTagEnter = world.EnterTag });
        world.Start();

        world.Run(1.2f);

        var agent = Assert.Single(world.Manager.People);
        Assert.Equal(AgentType.WORKER, agent.AgentType);
        Assert.Null(agent.Order);
        Assert.Equal("WORKER 0", agent.SceneObject.Name);
        Assert.Equal(0, world.Stat(Stats.StatType.GUESTS_ENTERED));
    }

    [Fact]
    public void A_guest_appears_on_the_floor_within_a_unit_of_its_entry_and_a_look_without_an_entry_is_skipped()
    {
        using var world = new PopulationHost();
        world.Start();
        var guest = world.Manager.InstantiateGuest(AgentType.GUEST, world.Guest, null, world.Item())!;
        // No station carries this tag, so there is no entry to start from; the call returns null
        // and logs the tag instead of throwing.
        var lost = world.Kind("lost", new LineGuestAI { Name = "Lost", stationTagEnter = new StationTag { Name = "nowhere" } });

        var none = world.Manager.InstantiateGuest(AgentType.GUEST, lost, null, world.Item());

        // Guests are scattered up to one unit around the entry; the extra 0.001 is for rounding.
        Assert.True(Vector3.Distance(guest.Transform.Position, PopulationHost.EntryAt) <= 1.001f);
        Assert.InRange(guest.SpanwOrderRandomValue, 0f, 1f);
        Assert.Same(world.Manager.agentsHolder, guest.Transform.Parent);
        Assert.Null(none);
        Assert.Equal(1, world.LogCount(AgentManager.NoStartStation + "nowhere (StationTag)"));
    }

    [Fact]
    public void Quest_guests_come_one_per_order_the_first_at_once_whatever_the_switches()
    {
        using var world = new PopulationHost();
        world.Strategy.Seconds = 1000f;
        world.Start();
        // A disabled spawner with a cap of 0 would bring no ordinary guest, so any arrival here
        // shows that quest spawning passes both switches by.
        var spawner = new AgentGuestSpawn
        {
            Name = "quest-spawner",
            Enabled = false,
            GuestCollection = new PeopleCollections { Name = "quest-looks", Agents = { world.Guest } },
            SpawnInterval = new Vantrel.Utils.Range(4f, 4f, true),
            GuestCount = { PopulationHost.Rule(0) },
        };
        var item = world.Item();
        var quest = new QuestData { Def = new QuestDef { Name = "rally", Spawning = spawner }, SpawnItem = item };
        for (var i = 0; i < 3; i++) quest.Orders.Add(item.GetOrder(null)!);
        var times = ArrivalTimes(world);
        var start = ControllerGame.GameTime;

        world.Manager.StartQuestSpawn(quest);
        world.Run(10f);

        Assert.Equal(3, times.Count);
        // Rounding to a tenth of a second hides the frame or so by which a try can be late.
        Assert.Equal(new[] { 0f, 4f, 8f }, times.Select(t => MathF.Round(t - start, 1)));
        Assert.All(world.Manager.People, g => Assert.Same(quest, g.Quest));
        // Orders are handed out in list order, one to each guest.
        Assert.Equal(quest.Orders, world.Manager.People.Select(g => g.Order));
    }

    [Fact]
    public void Protestors_come_holding_their_signs_until_the_protest_line_is_full()
    {
        using var world = new PopulationHost(deskLevel: new StationLevel { QueueLimit = true, QueueMaxAgentCount = 2 });
        world.Strategy.Seconds = 1000f;
        var protest = new AgentGuestSpawn
        {
            Name = "protest",
            GuestCollection = new PeopleCollections { Name = "protest-looks", Agents = { world.Guest } },
            SpawnInterval = new Vantrel.Utils.Range(3f, 3f, true),
            GuestCount = { PopulationHost.Rule(0) },
            SpawnItems = { world.Item() },
        };
        // Set before the start, which is also what keeps the warning about missing protestors out
        // of the log.
        world.Manager.protestors = protest;
        world.Manager.protestorStationTag = world.DeskTag;
        world.Start();

        // Time for about four tries at 3 seconds each, so the line's limit of 2 stops the arrivals
        // and not the clock. The rule's cap of 0 does not.
        world.Run(12.5f);

        Assert.Equal(2, world.Manager.People.Count);
        Assert.All(world.Manager.People, p => Assert.Equal(1, p.Carry!.TotalProductCount));
        Assert.Equal(0, world.LogCount(AgentManager.NoProtestors));
    }
}
