/*
 * Checks how the bought steps of an upgrade track change a station's capacity and production time,
 * what the notice shows, and how saved steps are restored. World builds one station with a
 * five-product shelf and a track, starts it with an optional save and hands back all three. The
 * tests then move the track and read the effect from the station, the notice rows or the log.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationTrackTests
{
    /// <summary>
    /// The tests use Value0 as a factor on the level's own figure and Value2 as the capacity figure
    /// shown in the notice. The uid is what a saved record is matched by.
    /// </summary>
    private static StationUpgradeDef Track() => new StationUpgradeDef
    {
        Name = "Track",
        CapacityLevels = new List<StationUpgradeDef.ValueLevel>
        {
            new() { Value0 = 1f, Value2 = 4f, Price = 10 },
            new() { Value0 = 1.5f, Value2 = 6f, Price = 20 },
            new() { Value0 = 1.25f, Value2 = 6.5f },
        },
        ProductionTimeLevels = new List<StationUpgradeDef.ValueLevel>
        {
            new() { Value0 = 1f, Price = 10 },
            new() { Value0 = 0.8f, Price = 20 },
            new() { Value0 = 0.75f },
        },
    }.WithUid("track-uid");

    /// <summary>
    /// The track and the notice must be on the level before Start. The notice hangs under the model
    /// template, and the tests look for it under the station's own model.
    /// </summary>
    private static (StationsFixture world, Station station, StationUpgradeDef track) World(SaveData? save = null)
    {
        var world = new StationsFixture();
        var papers = world.Kind("papers");
        var track = Track();
        var level = world.ShelfLevel("L0", (papers, 3), (papers, 2));
        level.Upgrades = track;
        level.ProductionTime = 4f;
        SceneObject.Create("Notices", level.Model!.Transform).AddComponent<AgentNotification>();
        var station = world.Station("desk", StationsFixture.Def(level));
        world.Start(save);
        return (world, station, track);
    }

    /// <summary>
    /// Capacity is 3 + 2 = 5: times 1.5 gives 7.5, so 8, and times 1.25 gives 6.25, so 6. Rounding
    /// 4.5 and 3 apart, half to even, would give 7. Time is 4 x 0.8 = 3.2 and 4 x 0.75 = 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 4f)]
    [InlineData(1, 1, 8, 3.2f)]
    [InlineData(2, 2, 6, 3f)]
    public void The_bought_steps_scale_capacity_rounding_half_to_even_and_production_time(int capacityStep, int timeStep, int capacity, float time)
    {
        var (world, station, track) = World();
        using var _ = world;
        track.CapacityLevel = capacityStep;
        track.ProductionTimeLevel = timeStep;

        Assert.Equal(capacity, station.CurrentLevel!.GetTotalCapacity());
        Assert.Equal(capacity, station.GetTotalStockCount());
        Assert.Equal(time, station.ProductionTime, 4);
    }

    [Fact]
    public void Buying_a_step_shows_one_notice_for_what_changed()
    {
        var (world, station, track) = World();
        using var _ = world;
        var notices = station.Model!.GetComponentInChildren<AgentNotification>(includeInactive: true)!;

        track.OnUpgradeProductionTime(true, null);
        world.Run(1.5f);
        track.OnUpgradeCapacity(true, null);
        world.Run(1.5f);

        // Going from factor 1 to 0.8 makes production 1 / 0.8 = 1.25 times as fast, hence 25%. The
        // capacity row goes from 4 to 6 by Value2, not from 5 to 8.
        Assert.Equal(new[] { "+ 25%", "4 <color=#33DB47>+ 2" }, notices.Rows);
        Assert.Contains("old: 4 new:6 lvl:0 lvlNew:1", world.Logs.Messages());
    }

    [Fact]
    public void After_a_restore_the_first_purchase_compares_with_the_saved_steps()
    {
        var save = new SaveData
        {
            Global = { WorldId = "world_test" },
            World = { StationUpgrades = new List<SaveStationUpgrades> { new() { guid = "track-uid", levelProductionTime = 1, levelCapacity = 0 } } },
        };
        var (world, station, track) = World(save);
        using var _ = world;
        var notices = station.Model!.GetComponentInChildren<AgentNotification>(includeInactive: true)!;
        Assert.Equal(3.2f, station.ProductionTime, 4);

        track.OnUpgradeCapacity(true, null);
        world.Run(1.5f);

        // A comparison with step 0 would add a "+ 25%" row for the production step that came from
        // the save.
        Assert.Equal(new[] { "4 <color=#33DB47>+ 2" }, notices.Rows);
    }

    [Fact]
    public void A_track_without_a_saved_record_stays_at_its_first_step_with_a_warning()
    {
        // The record belongs to another track, so its capacity step 2 must not reach this one.
        var save = new SaveData
        {
            Global = { WorldId = "world_test" },
            World = { StationUpgrades = new List<SaveStationUpgrades> { new() { guid = "other", levelCapacity = 2 } } },
        };
        var (world, _, track) = World(save);
        using var __ = world;

        Assert.Equal((0, 0), (track.CapacityLevel, track.ProductionTimeLevel));
        Assert.True(world.Logs.Contains("Cannot find upgrade definition: track-uid", LogLevel.Warning));
    }
}
