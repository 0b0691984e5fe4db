/*
 * Checks how the station manager finds stations by id, tag and open upgrade, how it picks a desk
 * for a guest, and what it does at world start and on level changes. A test adds its stations to
 * the fixture first and then calls Start, which returns the manager. Listeners for things that
 * happen during Start have to be attached before it, which is why one test adds the manager
 * itself.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Stations;

public class StationManagerTests
{
    private static readonly StationTag DeskTag = new() { Name = "desk" };
    private static readonly StationTag ShelfTag = new() { Name = "shelf" };
    private static readonly StationTag ExitTag = new() { Name = "exit" };

    /// <summary>
    /// Two levels and no set requirements leave such a station exactly one upgrade on offer from
    /// the start.
    /// </summary>
    private static StationDef Tagged(StationsFixture world, params StationTag[] tags) =>
        StationsFixture.Def(tags.ToList(), new StationLevel { Model = world.Model("L0") }, new StationLevel { Model = world.Model("L1") });

    [Fact]
    public void Lookups_by_id_ignore_case_and_lookups_by_tag_honour_the_filters()
    {
        using var world = new StationsFixture();
        var desk = world.Station("Desk_A", Tagged(world, DeskTag, ShelfTag));
        var exit = world.Station("exit", Tagged(world, ExitTag));
        var manager = world.Start();

        Assert.Same(desk, manager.GetStation("desk_a"));
        Assert.Null(manager.GetStation(""));
        Assert.Null(manager.GetStation((string?)null));
        // A null filter means no filter. A list asks the station to carry at least one of its tags
        // as well: the desk passes { shelf, exit } through its shelf tag and fails { exit }. An
        // empty list can match nothing, so it gives null and is not the same as no filter.
        Assert.Same(desk, manager.GetStation(ShelfTag, null));
        Assert.Same(desk, manager.GetStation(DeskTag, new List<StationTag> { ShelfTag, ExitTag }));
        Assert.Null(manager.GetStation(DeskTag, new List<StationTag>()));
        Assert.Null(manager.GetStation(DeskTag, new List<StationTag> { ExitTag }));
        Assert.Equal(new[] { desk }, manager.GetStations(DeskTag, null));
        // The result keeps the order in which the stations were added, not the order of the tags
        // asked for.
        Assert.Equal(new[] { desk, exit }, manager.GetStationsWithTags(new List<StationTag> { ExitTag, DeskTag }));
    }

    [Fact]
    public void The_tag_sequence_includes_stations_without_a_level_while_the_tag_lookup_does_not()
    {
        using var world = new StationsFixture();
        var unready = world.Station("unready", Tagged(world, DeskTag));
        var manager = world.Start();
        // Tags alone still find the station in GetStationsWithTag, while GetStation passes over
        // one that has no current level.
        unready.CurrentLevel = null;

        Assert.Equal(new[] { unready }, manager.GetStationsWithTag(DeskTag));
        Assert.Null(manager.GetStation(DeskTag, null));
    }

    [Fact]
    public void Stations_with_an_upgrade_on_offer_are_listed_and_none_is_null_not_empty()
    {
        using var world = new StationsFixture();
        var open = world.Station("open", Tagged(world, DeskTag));
        var locked = world.Station("locked", StationsFixture.Def(
            new StationLevel { Model = world.Model("L0"), RequiredXpLevel = 3 }, new StationLevel { Model = world.Model("L1") }));
        var manager = world.Start();

        Assert.Equal(new[] { open }, manager.GetStationsWithUpgrade());
        Assert.True(locked.IsLocked());

        // No new start is needed: the offer is worked out from the player's level at the time of
        // the call.
        world.PlayerLevel.Number = 3;
        Assert.Equal(new[] { open, locked }, manager.GetStationsWithUpgrade());

        // Each station moves from level 0 to 1, its last, so nothing is left to offer. Callers
        // have to test the result for null before going through it.
        open.Upgrade();
        locked.Upgrade();
        Assert.Null(manager.GetStationsWithUpgrade());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(20)]
    [InlineData(42)]
    [InlineData(43)]
    public void A_guest_picks_a_desk_by_weight_of_distance_and_waiting_line(int seed)
    {
        using var world = new StationsFixture();
        var near = world.Station("near", Tagged(world, DeskTag));
        var far = world.Station("far", Tagged(world, DeskTag));
        var manager = world.Start();
        var guest = new SceneObject("Guest").AddComponent<Agent>();
        far.Transform.Position = new Vector3(10, 0, 0);
        near.Transform.Position = new Vector3(2, 0, 0);
        // The tagged levels have bare models, so each desk gets a shelf by hand and the station is
        // pointed at it.
        SceneObject.Create("Shelf", far.Model!.Transform).AddComponent<StationShelf>();
        SceneObject.Create("Shelf", near.Model!.Transform).AddComponent<StationShelf>();
        far.Shelf = far.Model.GetComponentInChildren<StationShelf>();
        near.Shelf = near.Model.GetComponentInChildren<StationShelf>();
        near.Queue = SceneObject.Create("Queue", near.Transform).AddComponent<StationQueue>();
        // Added straight to the list, which makes the line one agent long without anyone walking
        // up to it.
        near.Queue.agentsInQueue.Add(new SceneObject("Waiting").AddComponent<Agent>());

        // Near weighs 100 / 2 + (1000 - 800) = 250, far 100 / 10 + 1000 = 1010: one draw in [0, 1260) decides.
        Rng.Seed(seed);
        // Repeats the draw with an equally seeded generator, so it matches only while Rng follows
        // the same sequence and the desk choice takes the first number after seeding. Near holds
        // the lower part of the range: a draw of 249 picks near, 250 picks far.
        var expected = new System.Random(seed).Next(0, 1010 + 250) < 250 ? near : far;

        Assert.Same(expected, manager.GetStationDesk(DeskTag, guest));
    }

    [Fact]
    public void Free_automatic_levels_chain_at_world_start_and_each_asks_for_a_save()
    {
        using var world = new StationsFixture();
        var free = world.Station("free", StationsFixture.Def(
            new StationLevel { Model = world.Model("L0"), AutoUpgrade = true, UpgradeCost = 0 },
            new StationLevel { Model = world.Model("L1"), AutoUpgrade = true, UpgradeCost = 0 },
            new StationLevel { Model = world.Model("L2"), AutoUpgrade = true, UpgradeCost = 5 },
            new StationLevel { Model = world.Model("L3") }));
        var levels = new List<int>();
        // Attached before Start because the upgrades happen inside it. The flag leaves out level
        // events that are not upgrades.
        free.OnStationLevelChanged.AddListener((level, upgraded) => { if (upgraded) levels.Add(level); });

        world.Start();

        // Levels 0 and 1 are free and automatic, so the station climbs twice. Level 2 is automatic
        // too but costs 5, and the chain ends there.
        Assert.Equal(new[] { 1, 2 }, levels);
        Assert.Equal(2, free.Level);
        Assert.Contains("station level changed", world.SaveSources);
    }

    /// <summary>
    /// The first three rows each hold the station back for one reason: experience, a requirement on
    /// another station, or no automatic upgrade. The last has none of these and climbs to 1, which
    /// shows that the setup does upgrade when nothing stops it.
    /// </summary>
    public static TheoryData<StationLevel, int> HeldBack => new()
    {
        { new StationLevel { AutoUpgrade = true, UpgradeCost = 0, RequiredXpLevel = 2 }, 0 },
        { new StationLevel { AutoUpgrade = true, UpgradeCost = 0,
            RequirementsUpgrade = new List<Requirement> { new() { Type = Requirement.RequirementType.STATION_LEVEL, Id = "other", ValueRange = new RangeInt(1, false) } } }, 0 },
        { new StationLevel { AutoUpgrade = false, UpgradeCost = 0 }, 0 },
        { new StationLevel { AutoUpgrade = true, UpgradeCost = 0 }, 1 },
    };

    [Theory]
    [MemberData(nameof(HeldBack))]
    public void A_free_level_stays_while_locked_by_experience_or_held_by_its_requirements(StationLevel first, int expected)
    {
        using var world = new StationsFixture();
        first.Model = world.Model("L0");
        var station = world.Station("free", StationsFixture.Def(first, new StationLevel { Model = world.Model("L1") }));
        // The station named by the requirement row. It has a single level, so it stays at 0 and
        // the requirement remains unmet.
        world.Station("other", StationsFixture.Def(new StationLevel { Model = world.Model("O0") }));

        world.Start();

        Assert.Equal(expected, station.Level);
    }

    [Fact]
    public void The_unlock_event_is_raised_at_start_on_every_level_change_and_once_a_second()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", StationsFixture.Def(new StationLevel { Model = world.Model("L0") }, new StationLevel { Model = world.Model("L1") }));
        var manager = world.Game.AddComponent<StationManager>();
        var raised = 0;
        manager.OnStationUnlockChange += () => raised++;

        world.Start();
        Assert.Equal(1, raised);

        // Three full seconds pass, adding three to the one from Start; the extra half second keeps
        // the count away from a tick's edge.
        world.Run(3.5f);
        Assert.Equal(4, raised);

        station.Upgrade();
        Assert.Equal(5, raised);
    }

    [Fact]
    public void A_second_init_rebuilds_the_registry_without_doubling_its_listeners()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", StationsFixture.Def(new StationLevel { Model = world.Model("L0") }, new StationLevel { Model = world.Model("L1") }));
        var manager = world.Start();
        manager.Init(new SaveData());
        var raised = 0;
        // Attached after both inits, so only the upgrade is counted. A manager that listened to
        // the station twice would give 2 here.
        manager.OnStationUnlockChange += () => raised++;

        station.Upgrade();

        Assert.Equal(1, raised);
        Assert.Equal(new[] { station }, manager.Stations);
    }
}
