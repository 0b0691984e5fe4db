/*
 * Checks how stations take up their saved records at world start and write them back. Each test
 * adds stations, hands a SaveData to Start and then compares level, paid amount, upgrade time and
 * shelf with the record. Some write the world out again through SavePopulate to see that nothing
 * was lost on the way. Missing, foreign, out-of-range and damaged records are covered, as well as
 * stations that cannot be set up.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationRestoreTests
{
    private static StationDef Levels(StationsFixture world) => StationsFixture.Def(
        new StationLevel { Model = world.Model("L0"), UpgradeCost = 30 },
        new StationLevel { Model = world.Model("L1"), UpgradeCost = 80 },
        new StationLevel { Model = world.Model("L2") });

    /// <summary>
    /// The same prices as Levels, but with shelves for four products, for tests that also restore
    /// shelf contents.
    /// </summary>
    private static StationDef ShelfLevels(StationsFixture world, ProductDef kind) => StationsFixture.Def(
        Priced(world.ShelfLevel("S0", (kind, 4)), 30), Priced(world.ShelfLevel("S1", (kind, 4)), 80), world.ShelfLevel("S2", (kind, 4)));

    private static StationLevel Priced(StationLevel level, int cost)
    {
        level.UpgradeCost = cost;
        return level;
    }

    /// <summary>
    /// The braces without new fill the Global and World objects that SaveData makes for itself, so
    /// the rest of their values stay at their defaults.
    /// </summary>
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

        // The paid 25 counts against the price of level 1, so 80 - 25 = 55 is left.
        Assert.Equal((1, 25f, 55f, 40f), (desk.Level, desk.GetUpgradeCostCollected(), desk.MoneyLeftToUpgrade, desk.timeUpgraded));
        Assert.Equal((2, 12.5f), (shelf.Level, shelf.timeUpgraded));
        var written = new SaveDataWorld();
        world.Manager.SavePopulate(written);
        Assert.Equal(saved.World.Stations!.Select(Text), written.Stations!.Select(Text));
    }

    /// <summary>
    /// A missing product list and an empty one give the same text, so a record may be written back
    /// with either.
    /// </summary>
    private static string Text(SaveStation s) => s.ToString() + string.Join(",", s.shelfProductGuids ?? new List<string>());

    [Fact]
    public void A_station_without_a_record_starts_fresh_at_the_game_clock_and_a_record_differing_in_case_is_not_its_own()
    {
        using var world = new StationsFixture();
        // Moves the clock off zero before the station exists, so that a fresh upgrade time can be
        // told from both an unset one and the 1 in the record.
        world.Run(2f);
        var desk = world.Station("Desk", Levels(world));

        // Records are matched to stations by exact id, unlike the manager's GetStation, which
        // ignores case. The record's level 2 must therefore not reach the station.
        world.Start(Save(new SaveStation { id = "desk", level = 2, timeUpgraded = 1f }));

        Assert.Equal(0, desk.Level);
        Assert.Equal(ControllerGame.GameTime, desk.timeUpgraded, 3);
        Assert.True(world.Logs.Contains("Saved station record 'desk' matches no station of this world; ignored", LogLevel.Warning));
    }

    public static TheoryData<int, int, bool> SavedLevels => new()
    {
        // saved level, level kept, a next level offered; level 2 is the last of the three records
        { -2, 0, true },
        { 2, 2, false },
        { 3, 3, false },
        { 17, 17, false },
        { int.MaxValue, int.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(SavedLevels))]
    public void A_saved_level_outside_the_records_keeps_the_rest_of_the_record_and_its_number_on_the_last_record(int saved, int kept, bool hasNext)
    {
        using var world = new StationsFixture();
        var kind = world.Kind("papers");
        var desk = world.Station("desk", ShelfLevels(world, kind));
        var guid = kind.UniqueId!;
        world.Start(Save(new SaveStation { id = "desk", level = saved, progress = 0f, timeUpgraded = 40f, shelfProductGuids = new List<string> { guid } }));

        Assert.Equal((kept, 40f, hasNext), (desk.Level, desk.timeUpgraded, desk.HasNextLevel));
        // Level number and level record can differ: with 17 saved, Level stays 17 while
        // CurrentLevel is the record at index 2, the same one GetLevel clamps to.
        Assert.Same(desk.StationDef!.GetLevel(saved), desk.CurrentLevel);
        Assert.Single(desk.Shelf!.Products);
        var written = new SaveDataWorld();
        world.Manager.SavePopulate(written);
        // The kept number is written back, so a save from a world with more levels survives being
        // loaded here. Only a negative number changes, to 0.
        Assert.Equal(kept, Assert.Single(written.Stations!).level);
        // A number past the last record is not treated as damage, so no warning is expected.
        Assert.False(world.Logs.Contains("saved record", LogLevel.Warning));
    }

    /// <summary>
    /// Each row spoils one value, or two in the row that expects both reasons in one message. In
    /// the long-list row the guids name no kind made here, so an empty shelf would follow anyway;
    /// it is the logged reason that shows the list was turned down for its length.
    /// </summary>
    public static TheoryData<SaveStation, string, float, float, int> BadValues => new()
    {
        // the record, what is reported, then the paid amount, upgrade time (-1: the game clock) and shelf count it starts with
        { new SaveStation { id = "desk", level = 1, progress = -5f, timeUpgraded = 3f }, "paid amount -5", 0f, 3f, 1 },
        { new SaveStation { id = "desk", level = 1, progress = float.NaN, timeUpgraded = 3f }, "paid amount NaN", 0f, 3f, 1 },
        { new SaveStation { id = "desk", level = 1, progress = 3e12f, timeUpgraded = 3f }, "paid amount 3E+12", 0f, 3f, 1 },
        { new SaveStation { id = "desk", level = 1, progress = 10f, timeUpgraded = float.PositiveInfinity }, "upgrade time ∞", 10f, -1f, 1 },
        { new SaveStation { id = "desk", level = 1, progress = 10f, timeUpgraded = -1f }, "upgrade time -1", 10f, -1f, 1 },
        { new SaveStation { id = "desk", level = 1, progress = float.NaN, timeUpgraded = -1f }, "paid amount NaN, upgrade time -1", 0f, -1f, 1 },
        { new SaveStation { id = "desk", level = 1, progress = 10f, timeUpgraded = 3f, shelfProductGuids = Enumerable.Repeat("x", 10001).ToList() }, "10001 shelf products", 10f, 3f, 0 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_damaged_value_is_logged_and_starts_afresh_while_the_rest_of_the_record_and_the_other_stations_restore(
        SaveStation bad, string reason, float progress, float timeUpgraded, int products)
    {
        using var world = new StationsFixture();
        var kind = world.Kind("papers");
        var desk = world.Station("desk", ShelfLevels(world, kind));
        var shelf = world.Station("shelf", Levels(world));
        // Rows without a list get one valid product, whose return shows that the rest of the
        // record was still used. The long-list row keeps its own.
        bad.shelfProductGuids ??= new List<string> { kind.UniqueId! };

        world.Start(Save(bad, new SaveStation { id = "shelf", level = 1, progress = 10f, timeUpgraded = 3f }));

        Assert.Equal((1, progress, products), (desk.Level, desk.GetUpgradeCostCollected(), desk.Shelf!.Products.Count));
        // A negative expectation stands for the game clock, which is known only once the world has
        // started.
        Assert.Equal(timeUpgraded < 0f ? ControllerGame.GameTime : timeUpgraded, desk.timeUpgraded, 3);
        Assert.Equal((1, 10f), (shelf.Level, shelf.GetUpgradeCostCollected()));
        Assert.True(world.Logs.Contains($"Station desk: starting afresh what its saved record cannot hold ({reason})", LogLevel.Warning));
    }

    [Fact]
    public void Stations_without_a_definition_or_levels_are_logged_and_left_alone()
    {
        using var world = new StationsFixture();
        var bare = world.Station("bare", null!);
        var empty = world.Station("empty", new StationDef());
        var desk = world.Station("desk", Levels(world));

        // Start must get past the two stations it cannot set up and still reach the third, which
        // was added after them.
        world.Start();

        Assert.False(bare.IsInited);
        Assert.False(empty.IsInited);
        Assert.True(desk.IsInited);
        Assert.True(world.Logs.Contains("Station bare (Station) has no definition", LogLevel.Error));
        Assert.True(world.Logs.Contains("Station empty (Station) has no levels", LogLevel.Error));
    }
}
