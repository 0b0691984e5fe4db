/*
 * Checks single conditions, and lists of them, against a running world with one station, "desk".
 * The theory sets the player's level to 3 and starts from a save with the desk at level 1,
 * upgraded at 10 s on a clock now at 30 s; the case table is worked out from those numbers. The
 * list test covers null, empty and mixed lists.
 */
using Vantrel.Idle;
using Vantrel.Utils;
using static Vantrel.Idle.Requirement.RequirementType;

namespace Game.Tests.Stations;

public class RequirementTests
{
    /// <summary>
    /// The float is the time of the last execution, with -1 for none yet. A cool-down with a
    /// station id counts from its upgrade, 30 - 10 = 20 s, so 19.5 passes and 20.5 does not.
    /// Without an id it counts from the last execution: 26 leaves 4 s, short of 5, while 24 leaves
    /// 6 s, and with -1 it passes. Ids ignore case; an empty or unknown station id fails even where
    /// the range starts at 0.
    /// </summary>
    public static TheoryData<Requirement, float, bool> Cases => new()
    {
        { new Requirement(), -1f, true },
        { new Requirement { Type = STATION_LEVEL, Id = "DESK", ValueRange = new RangeInt(1, false) }, -1f, true },
        { new Requirement { Type = STATION_LEVEL, Id = "desk", ValueRange = new RangeInt(2, 3, true) }, -1f, false },
        { new Requirement { Type = STATION_LEVEL, Id = "", ValueRange = new RangeInt(0, false) }, -1f, false },
        { new Requirement { Type = STATION_LEVEL, Id = "nowhere", ValueRange = new RangeInt(0, false) }, -1f, false },
        // The desk was upgraded at 10 s of game clock; the world now stands at 30 s.
        { new Requirement { Type = UPGRADE_COOL_DOWN, Id = "desk", Value = 19.5f }, -1f, true },
        { new Requirement { Type = UPGRADE_COOL_DOWN, Id = "desk", Value = 20.5f }, -1f, false },
        { new Requirement { Type = COOL_DOWN, Id = "desk", Value = 20.5f }, -1f, false },
        { new Requirement { Type = COOL_DOWN, Value = 5f }, -1f, true },
        { new Requirement { Type = COOL_DOWN, Value = 5f }, 26f, false },
        { new Requirement { Type = SPAWN_COOL_DOWN, Value = 5f }, 24f, true },
        { new Requirement { Type = SPAWN_COOL_DOWN, Value = 0f }, 29f, true },
        { new Requirement { Type = XP_LEVEL, Id = "xp", ValueRange = new RangeInt(2, 4, true) }, -1f, true },
        { new Requirement { Type = XP_LEVEL, Id = "", ValueRange = new RangeInt(2, 4, true) }, -1f, false },
        { new Requirement { Type = XP_LEVEL, Id = "xp", ValueRange = new RangeInt(4, 9, true) }, -1f, false },
        { new Requirement { Type = STATION_IS_LOCKED, Id = "desk", ValueBool = false }, -1f, true },
        { new Requirement { Type = STATION_IS_UPGRADABLE, Id = "desk", ValueBool = true }, -1f, true },
        { new Requirement { Type = STAT, StatType = Stats.StatType.CASH, ValueRange = new RangeInt(0, false) }, -1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Conditions_on_stations_cool_downs_and_the_experience_level(Requirement requirement, float timeExecuted, bool passes)
    {
        using var world = new StationsFixture();
        // Three levels leave the desk a further one above its saved level 1, which the upgradable
        // case relies on.
        var station = world.Station("desk", StationsFixture.Def(
            new StationLevel { Model = world.Model("L0") }, new StationLevel { Model = world.Model("L1") }, new StationLevel { Model = world.Model("L2") }));
        // Lies inside the range 2 to 4 and outside 4 to 9 used by the experience cases.
        world.PlayerLevel.Number = 3;
        world.Start(new SaveData { Global = { WorldId = "w", GameTime = 30f }, World = { Stations = new List<SaveStation> { new() { id = "desk", level = 1, timeUpgraded = 10f } } } });

        Assert.Equal(passes, requirement.IsPassed(world.Level.Stats, timeExecuted, Requirement.EvaluatorSource.GENERIC));
        // Shows that the saved level was really loaded, which the level cases depend on, and that
        // evaluating a condition did not change it.
        Assert.Equal(1, station.Level);
    }

    [Fact]
    public void A_list_passes_when_absent_or_empty_and_otherwise_only_when_every_element_passes()
    {
        using var world = new StationsFixture();
        world.Start();
        var pass = new Requirement();
        // Fails because no station has this id.
        var fail = new Requirement { Type = STATION_LEVEL, Id = "nowhere" };

        Assert.True(Requirement.AllPassed(null, null, -1f, Requirement.EvaluatorSource.STATIONS));
        Assert.True(Requirement.AllPassed(new List<Requirement>(), null, -1f, Requirement.EvaluatorSource.STATIONS));
        // The passing element comes first, so the list cannot be settled by its first element.
        Assert.False(Requirement.AllPassed(new List<Requirement> { pass, fail }, null, -1f, Requirement.EvaluatorSource.STATIONS));
    }
}
