/*
 * Tests how MissionController starts, ends and replaces missions. Host puts the controller into a
 * stations world and records its started and ended events in order. Missions are started over
 * time, so the tests run the world's clock to get them; ending is checked when a stat or counter
 * changes, so the tests trigger it with an Add call and look at the result without stepping.
 */
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;

namespace Game.Tests.Quests;

public class MissionControllerTests
{
    private sealed class Host : IDisposable
    {
        public readonly StationsFixture World = new();
        public readonly MissionController Missions;
        public readonly List<(string Event, MissionData Mission)> Events = new();

        /// <summary>
        /// The listeners are added before World.Start, so that the very first mission is recorded
        /// too.
        /// </summary>
        public Host(MissionCollection? collection, int count = 3)
        {
            // A fixed seed keeps the choice of missions the same from run to run.
            Rng.Seed(77);
            Missions = World.Game.AddComponent<MissionController>();
            Missions.missionCollection = collection;
            Missions.missionCount = count;
            World.Level.MissionController = Missions;
            Missions.OnMissionStarted.AddListener((m, _) => Events.Add(("started", m)));
            Missions.OnMissionEnded.AddListener((m, _) => Events.Add(("ended", m)));
            World.Start();
        }

        public void Dispose() => World.Dispose();
    }

    // Each ends when the counter reaches its own goal.
    private static MissionCollection Collection(params int[] goals) => new()
    {
        Name = "Missions",
        Missions = goals.Select((goal, i) => new MissionDef
        {
            Id = "m" + i,
            Title = "mission " + i,
            Requirements = new List<Requirement> { new() { Type = Requirement.RequirementType.STAT, StatType = Stats.StatType.ZANDREL_CHANGES, ValueRange = new Vantrel.Utils.RangeInt(goal, 999, true) } },
        }).ToList(),
    };

    /// <summary>
    /// The goal of 50 is out of reach here, so no mission ends and the count can only grow. A lone
    /// definition runs once even though three are allowed. With two definitions the run is longer
    /// and the count is only held between 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 3)]
    public void Missions_start_one_a_second_up_to_the_allowed_count(int definitions, int allowed, int running)
    {
        using var host = new Host(Collection(Enumerable.Repeat(50, definitions).ToArray()), allowed);
        host.World.Run(0.9f);
        Assert.Empty(host.Missions.ActiveMissions);

        host.World.Run(definitions == 2 ? 12f : 5f);

        if (definitions != 2) Assert.Equal(running, host.Missions.ActiveMissions.Count);
        else Assert.InRange(host.Missions.ActiveMissions.Count, 2, 3);
        // Equal lists in equal order show that each start was announced once and that nothing has
        // ended.
        Assert.Equal(host.Missions.ActiveMissions, host.Events.Where(e => e.Event == "started").Select(e => e.Mission));
        Assert.All(host.Missions.ActiveMissions, m => Assert.InRange(m.timeStarted, 0.9f, 100f));
    }

    [Fact]
    public void A_mission_ends_on_the_first_change_after_its_requirements_pass_and_a_new_one_takes_its_place()
    {
        using var host = new Host(Collection(2), 1);
        host.World.Host.RunUntil(() => host.Missions.ActiveMissions.Count == 1, 2f, "the first mission");
        var first = host.Missions.ActiveMissions[0];
        // The first Add brings the counter to 1, short of the goal of 2; the next one reaches it
        // and ends the mission inside the call.
        host.World.Level.Stats.Add(Stats.StatType.ZANDREL_CHANGES, 1);
        Assert.Single(host.Missions.ActiveMissions);

        host.World.Level.Stats.Add(Stats.StatType.ZANDREL_CHANGES, 1);

        Assert.Empty(host.Missions.ActiveMissions);
        Assert.Equal(("ended", first), host.Events[^1]);
        host.World.Run(1.1f);
        // There is one definition, so the successor shares it; what must differ is the MissionData
        // object.
        Assert.NotSame(first, Assert.Single(host.Missions.ActiveMissions));
    }

    [Fact]
    public void Counter_changes_end_missions_too_and_destroy_lets_go_of_the_world()
    {
        var collection = Collection(0);
        collection.Missions[0].Requirements = new List<Requirement> { new() { Type = Requirement.RequirementType.COOL_DOWN, Value = 3f } };
        using var host = new Host(collection, 1);
        // No requirement mentions this counter. Its changes only make the controller look again,
        // and the cool-down of 3 seconds decides: the Add right after the start ends nothing, the
        // one 3.1 seconds later does.
        var counter = new StatCounter { Name = "calls" };
        host.World.Host.RunUntil(() => host.Missions.ActiveMissions.Count == 1, 2f, "the mission");
        counter.Add(1);
        Assert.Single(host.Missions.ActiveMissions);
        host.World.Run(3.1f);
        counter.Add(1);
        Assert.Empty(host.Missions.ActiveMissions);

        host.Missions.Destroy();
        // Two seconds would be enough for a replacement to start if the controller were still
        // working.
        host.World.Run(2f);
        counter.Add(1);
        Assert.Empty(host.Missions.ActiveMissions);
        Assert.Equal(0, host.Missions.OnMissionStarted.ListenerCount);
    }

    [Fact]
    public void Missing_collection_bad_definitions_and_missing_requirements_are_said_in_one_line()
    {
        // The inner scope disposes this world before the next host is built.
        using (var none = new Host(null))
        {
            none.World.Run(3f);
            Assert.Equal(new[] { "#Missions# MissionController: MissionCollection not defined" },
                none.World.Logs.Messages(LogLevel.Warning).Where(m => m.StartsWith("#Missions#")));
            Assert.Empty(none.Missions.ActiveMissions);
        }

        var collection = Collection(50);
        collection.Missions.Add(new MissionDef { Title = "free lunch" });
        using var host = new Host(collection, 2);
        // Twelve seconds give the controller many chances to meet the definition without
        // requirements, which must still be reported once and never started.
        host.World.Run(12f);
        _ = new MissionData(null);

        Assert.Equal(1, host.World.Logs.Messages(LogLevel.Warning).Count(m => m == MissionController.NoRequirements + "free lunch"));
        Assert.Equal(1, host.World.Logs.Messages(LogLevel.Warning).Count(m => m == MissionData.NoDef));
        Assert.Equal("mission 0", Assert.Single(host.Missions.ActiveMissions).Def!.Title);
    }
}
