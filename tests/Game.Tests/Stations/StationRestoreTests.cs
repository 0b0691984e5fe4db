using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationRestoreTests
{
    private static StationDef Levels(StationsFixture world) => StationsFixture.Def(
        new StationLevel { Model = world.Model("L0"), UpgradeCost = 30 },
        new StationLevel { Model = world.Model("L1"), UpgradeCost = 80 },
        new StationLevel { Model = world.Model("L2") });

    private static SaveData Save(params SaveStation[] stations) =>
        new() { Global = { WorldId = "world_test" }, World = { Stations = stations.ToList() } };

    [Fact]
    public void Stations_restore_their_level_progress_and_time_and_write_them_back()
    {
        using var world = new StationsFixture();
        var desk = world.Station("desk", Levels(world));
        var shelf = world.Station("shelf", Levels(world));
        var saved = Save(
            new SaveStation { id = "desk", level = 1, progress = 25f, timeUpgraded = 40f },
            new SaveStation { id = "shelf", level = 2, progress = 0f, timeUpgraded = 12.5f });

        world.Start(saved);

        Assert.Equal((1, 25f, 55f, 40f), (desk.Level, desk.GetUpgradeCostCollected(), desk.MoneyLeftToUpgrade, desk.timeUpgraded));
        Assert.Equal((2, 12.5f), (shelf.Level, shelf.timeUpgraded));
        var written = new SaveDataWorld();
        world.Manager.SavePopulate(written);
        Assert.Equal(saved.World.Stations!.Select(Text), written.Stations!.Select(Text));
    }

    private static string Text(SaveStation s) => s.ToString() + string.Join(",", s.shelfProductGuids ?? new List<string>());

    [Fact]
    public void A_station_without_a_record_starts_fresh_at_the_game_clock_and_a_record_differing_in_case_is_not_its_own()
    {
        using var world = new StationsFixture();
        world.Run(2f);
        var desk = world.Station("Desk", Levels(world));

        world.Start(Save(new SaveStation { id = "desk", level = 2, timeUpgraded = 1f }));

        Assert.Equal(0, desk.Level);
        Assert.Equal(ControllerGame.GameTime, desk.timeUpgraded, 3);
        Assert.True(world.Logs.Contains("Saved station record 'desk' matches no station of this world; ignored", LogLevel.Warning));
    }

    public static TheoryData<SaveStation, string> BadRecords => new()
    {
        { new SaveStation { id = "desk", level = 3 }, "level 3 is not one of its 3 levels" },
        { new SaveStation { id = "desk", level = -2 }, "level -2 is not one of its 3 levels" },
        { new SaveStation { id = "desk", level = 1, progress = -5f }, "paid amount -5" },
        { new SaveStation { id = "desk", level = 1, progress = float.NaN }, "paid amount NaN" },
        { new SaveStation { id = "desk", level = 1, progress = 3e12f }, "paid amount 3E+12" },
        { new SaveStation { id = "desk", level = 1, timeUpgraded = float.PositiveInfinity }, "upgrade time ∞" },
        { new SaveStation { id = "desk", level = 1, timeUpgraded = -1f }, "upgrade time -1" },
        { new SaveStation { id = "desk", level = 1, shelfProductGuids = Enumerable.Repeat("x", 10001).ToList() }, "10001 shelf products" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_damaged_record_is_logged_and_skipped_while_the_other_stations_restore(SaveStation bad, string reason)
    {
        using var world = new StationsFixture();
        var desk = world.Station("desk", Levels(world));
        var shelf = world.Station("shelf", Levels(world));

        world.Start(Save(bad, new SaveStation { id = "shelf", level = 1, progress = 10f, timeUpgraded = 3f }));

        Assert.Equal((0, 0f), (desk.Level, desk.GetUpgradeCostCollected()));
        Assert.Equal((1, 10f), (shelf.Level, shelf.GetUpgradeCostCollected()));
        Assert.True(world.Logs.Contains($"Station desk: skipping its saved record ({reason})", LogLevel.Warning));
    }

    [Fact]
    public void Stations_without_a_definition_or_levels_are_logged_and_left_alone()
    {
        using var world = new StationsFixture();
        var bare = world.Station("bare", null!);
        var empty = world.Station("empty", new StationDef());
        var desk = world.Station("desk", Levels(world));

        world.Start();

        Assert.False(bare.IsInited);
        Assert.False(empty.IsInited);
        Assert.True(desk.IsInited);
        Assert.True(world.Logs.Contains("Station bare (Station) has no definition", LogLevel.Error));
        Assert.True(world.Logs.Contains("Station empty (Station) has no levels", LogLevel.Error));
    }
}
