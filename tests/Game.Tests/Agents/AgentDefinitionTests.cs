/*
 * Checks how an agent kind turns its level tables into prices, speed, carry capacity and pickup
 * times, and how its levels are bought, saved and restored. Most tests need only a definition from
 * AgentsFixture, whose Volunteer has three steps per track. The purchase tests also start a
 * stations world, because a purchase reaches that world's experience, stats and analytics. The
 * restore tests go through PeopleCollections, which matches saved records to kinds by uid.
 */
using Engine;
using Game.Tests.Foundation;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentsFixture;

namespace Game.Tests.Agents;

public class AgentDefinitionTests
{
    /// <summary>
    /// A step's price is what it costs to leave it: 100 at speed level 0 buys level 1. The last
    /// step has nothing to buy and gives -1, as does a level outside the table, which is not
    /// clamped here.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 80)]
    [InlineData(1, 250, 200)]
    [InlineData(2, -1, -1)]
    [InlineData(-1, -1, -1)]
    [InlineData(5, -1, -1)]
    public void The_price_is_the_current_steps_until_the_last_step(int level, int speedPrice, int capacityPrice)
    {
        var definition = Volunteer();
        definition.SpeedLevel = level;
        definition.CapacityLevel = level;
        Assert.Equal((speedPrice, capacityPrice), (definition.SpeedUpgradePrice, definition.CapacityUpgradePrice));
    }

    /// <summary>
    /// Unlike prices, values clamp: level 9 reads the last step and -4 the first. Capacity is cut,
    /// not rounded, so 3.5 carries 3 and 4.9 carries 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 2)]
    [InlineData(1, 1.25f, 3)]
    [InlineData(2, 1.5f, 4)]
    [InlineData(9, 1.5f, 4)]
    [InlineData(-4, 1f, 2)]
    public void Values_are_read_at_the_level_clamped_to_the_table_and_capacity_drops_the_fraction(int level, float speed, int capacity)
    {
        var definition = Volunteer();
        definition.SpeedLevel = level;
        definition.CapacityLevel = level;
        Assert.Equal((speed, capacity), (definition.SpeedFactor, definition.CarryCapacity));
        Assert.Equal((speed, capacity), (definition.GetSpeedFactor(level), definition.GetCarryCapacity(level)));
    }

    [Fact]
    public void A_kind_without_tables_walks_at_the_plain_speed_carries_nothing_and_cannot_be_bought()
    {
        var definition = new AgentDefinition();
        // Even a successful purchase leaves the level at 0 when there is no table to climb.
        definition.OnUpgradeSpeed(true, null);
        Assert.Equal((1f, 0, 0), (definition.SpeedFactor, definition.CarryCapacity, definition.SpeedLevel));
        Assert.False(definition.CanUpgradeWithAmount(int.MaxValue));
    }

    /// <summary>
    /// One affordable track is enough. At levels 0 and 0 the prices are 100 and 80, so 80 will do;
    /// at 2 and 0 speed is finished and only the 80 for capacity counts; at 2 and 2 no amount of
    /// money helps.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 79, false)]
    [InlineData(0, 0, 80, true)]
    [InlineData(2, 0, 79, false)]
    [InlineData(2, 1, 200, true)]
    [InlineData(1, 2, 249, false)]
    [InlineData(2, 2, int.MaxValue, false)]
    public void Money_buys_when_a_track_has_a_next_step_it_can_pay(int speed, int capacity, int money, bool expected)
    {
        var definition = Volunteer();
        definition.SpeedLevel = speed;
        definition.CapacityLevel = capacity;
        Assert.Equal(expected, definition.CanUpgradeWithAmount(money));
    }

    /// <summary>
    /// With the curve on, the time is the curve's value at count divided by capacity: 3 of 6 is 0.5
    /// on a linear curve. With it off, the count is ignored and PickupTime is returned.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 0.07f)]
    [InlineData(true, 3, 0.5f)]
    [InlineData(true, 6, 1f)]
    [InlineData(true, 0, 0f)]
    public void The_pickup_time_reads_the_curve_at_the_share_of_the_capacity(bool useCurve, int count, float expected)
    {
        var definition = Volunteer();
        // Volunteer builds new lists on each call, so changing a step here doesn't reach other
        // tests.
        definition.CapacityLevels![0].Value = 6f;
        definition.PickupTime = 0.07f;
        definition.UsePickupCurve = useCurve;
        definition.PickupTimeCurve = Curve.Linear();
        Assert.Equal(expected, definition.GetPickupTime(count), 4);
    }

    [Fact]
    public void The_default_pickup_curve_is_flat_at_the_default_time()
    {
        // This kind has no capacity table, so its capacity is 0; the curve must still give a
        // usable time for 0 and for 5 items.
        var definition = new AgentDefinition { UsePickupCurve = true };
        Assert.Equal(0.06f, definition.GetPickupTime(0), 4);
        Assert.Equal(0.06f, definition.GetPickupTime(5), 4);
    }

    /// <summary>
    /// Experience comes from the step being left, not the one reached: speed level 1 grants the 4
    /// of step 0, and speed level 2 the 7 of step 1.
    /// </summary>
    [Theory]
    [InlineData("Speed", 1, 4)]
    [InlineData("Capacity", 1, 3)]
    [InlineData("Speed", 2, 7)]
    public void A_purchase_grants_the_left_steps_experience_counts_an_upgrade_and_reports_the_new_level(string track, int levelReached, int xp)
    {
        using var world = new StationsFixture();
        world.Start();
        // The starting level is written before the listener is added below, so the count holds the
        // purchase alone.
        var definition = Volunteer();
        if (track == "Speed") definition.SpeedLevel = levelReached - 1;
        else definition.CapacityLevel = levelReached - 1;
        var changes = 0;
        definition.OnLevelChanged += () => changes++;

        if (track == "Speed") definition.OnUpgradeSpeed(true, null);
        else definition.OnUpgradeCapacity(true, null);

        Assert.Equal(levelReached, track == "Speed" ? definition.SpeedLevel : definition.CapacityLevel);
        Assert.Equal(1, changes);
        Assert.Equal(xp, world.Level.ResourceXp!.AmountInt);
        Assert.Equal(1, world.Level.Stats.Get(Stats.StatType.UPGRADES_COUNT));
        // Assert.Single fails on none or on several, and returns the one event so its fields can
        // be read.
        var sent = Assert.Single(world.Analytics.Events, e => e.Name == "Upgrade");
        Assert.Equal(("Agent", "Volunteer", levelReached.ToString(), track),
            (sent["UpgradeTarget"], sent["UpgradeId"], sent["Level"], sent["UpgradeType"]));
    }

    [Fact]
    public void A_failed_purchase_changes_nothing_and_sends_nothing()
    {
        using var world = new StationsFixture();
        world.Start();
        var definition = Volunteer();
        var changes = 0;
        definition.OnLevelChanged += () => changes++;

        // The first argument says whether the purchase went through; false must stop both tracks
        // before any level, experience, stat or event changes.
        definition.OnUpgradeSpeed(false, null);
        definition.OnUpgradeCapacity(false, null);

        Assert.Equal((0, 0, 0), (definition.SpeedLevel, definition.CapacityLevel, changes));
        Assert.Equal(0, world.Level.ResourceXp!.AmountInt);
        Assert.Equal(0, world.Level.Stats.Get(Stats.StatType.UPGRADES_COUNT));
        Assert.DoesNotContain(world.Analytics.Events, e => e.Name == "Upgrade");
    }

    [Fact]
    public void Save_load_and_reset_round_trip_both_levels_without_events()
    {
        var definition = Volunteer();
        definition.SpeedLevel = 2;
        definition.CapacityLevel = 1;
        var saved = definition.Save();
        var changes = 0;
        // Listening starts after the levels are set, so the zero at the end covers the reset and
        // the load, both of which really change the levels.
        definition.OnLevelChanged += () => changes++;

        definition.ResetValues();
        Assert.Equal((0, 0), (definition.SpeedLevel, definition.CapacityLevel));
        definition.Load(saved);

        // The record is keyed by the uid, not by the Id "volunteer".
        Assert.Equal(("volunteer-uid", 2, 1), (saved.hash, saved.levelSpeed, saved.levelCapacity));
        Assert.Equal((2, 1), (definition.SpeedLevel, definition.CapacityLevel));
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Restoring_resets_every_kind_loads_the_known_records_and_skips_an_unknown_one_with_a_log_line()
    {
        using var host = new FoundationHost();
        var volunteer = Volunteer();
        var runner = Volunteer("runner-uid");
        runner.SpeedLevel = 2;
        var workers = new PeopleCollections { Agents = { volunteer, runner } };
        var saved = new List<SaveAgentDefinition>
        {
            new() { hash = "gone-uid", levelSpeed = 1, levelCapacity = 1 },
            new() { hash = "volunteer-uid", levelSpeed = 1, levelCapacity = 2 },
        };

        workers.LoadLevels(saved);

        Assert.Equal((1, 2), (volunteer.SpeedLevel, volunteer.CapacityLevel));
        // The runner stood at speed level 2 and has no record, so only the reset can have brought
        // it to 0.
        Assert.Equal((0, 0), (runner.SpeedLevel, runner.CapacityLevel));
        Assert.Equal(1, host.Count("Agent def not found", LogLevel.Info));
        // Saving gives one record per kind in the order of the Agents list, also for a kind still
        // at level 0.
        Assert.Equal(new (string?, int, int)[] { ("volunteer-uid", 1, 2), ("runner-uid", 0, 0) },
            workers.SaveLevels().Select(s => (s.hash, s.levelSpeed, s.levelCapacity)));
    }

    [Fact]
    public void Restoring_without_saved_records_leaves_every_kind_at_its_first_steps()
    {
        var volunteer = Volunteer();
        volunteer.CapacityLevel = 2;
        // A null list still resets the kinds: capacity goes from 2 back to 0.
        new PeopleCollections { Agents = { volunteer } }.LoadLevels(null);
        Assert.Equal((0, 0), (volunteer.SpeedLevel, volunteer.CapacityLevel));
    }
}
