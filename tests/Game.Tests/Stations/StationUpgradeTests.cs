/*
 * Drives a station through its levels with Upgrade and SetLevel and checks what changes with them:
 * experience, events, analytics, the log, the model, its marker and the active state. Each test
 * builds its own StationsFixture, adds a station, starts the world and only then attaches
 * listeners, so the events of the start are not recorded. Most results are read straight after the
 * call, without running a frame. A last test covers crediting money to the station's pile.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationUpgradeTests
{
    /// <summary>
    /// Each level holds the price and experience of the upgrade that leaves it, so going from level
    /// 0 to 1 costs 30 and grants xpGain. The last level has no price and a model without a marker,
    /// which ends the chain.
    /// </summary>
    private static StationDef ThreeLevels(StationsFixture world, int xpGain = 5, bool activation = false) => StationsFixture.Def(
        new StationLevel { Model = world.Model("L0"), UpgradeCost = 30, UpgradeXpGain = xpGain },
        new StationLevel { Model = world.Model("L1"), UpgradeCost = 80, UpgradeXpGain = 9, ProcessActivationRequired = activation },
        new StationLevel { Model = world.Model("L2", marker: false) });

    [Fact]
    public void An_upgrade_runs_its_whole_sequence_in_order()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", ThreeLevels(world));
        world.Start();
        // Moves the game time on, so the stamp is compared at a moment later than the start.
        world.Run(3f);
        var order = new List<string>();
        // Each listener writes down the surrounding state at the moment it is called, which shows
        // what has already happened by then and not just the final values.
        world.Level.ResourceXp!.OnChanged.AddListener((animate, delay) => order.Add($"xp {world.Level.ResourceXp.Amount} {animate} {delay} confetti={world.UI.ConfettiCount} haptic={Haptics.Recorder.Last}"));
        world.Level.ResourceUpgradeCount!.OnChanged.AddListener((animate, delay) => order.Add($"count {world.Level.ResourceUpgradeCount.Amount} {animate}"));
        station.OnStationLevelChanged.AddListener((level, upgraded) =>
            order.Add($"level {level} {upgraded} stamped={station.timeUpgraded == ControllerGame.GameTime} analytics={world.Analytics.Events.Count(e => e.Name == "StationUpgrade")}"));

        station.Upgrade();

        // Confetti and haptics have already run when the experience arrives. Analytics still
        // counts 0 in the level event but 1 once Upgrade returns, so that event is sent after the
        // level listeners.
        Assert.Equal(new[]
        {
            "xp 5 True 1.5 confetti=1 haptic=Success",
            "count 2 False",
            "level 1 True stamped=True analytics=0",
        }, order);
        var sent = Assert.Single(world.Analytics.Events, e => e.Name == "StationUpgrade");
        Assert.Equal(("desk", "1"), (sent["StationId"], sent["Level"]));
        // The fields are the station, the new level 1, and the price 30 and experience 5 of the
        // level just left.
        Assert.Contains("#Progress# Upgrade\tdesk\t1\t30\t5", world.Logs.Messages());
        Assert.Contains("station level changed", world.SaveSources);
    }

    [Fact]
    public void A_level_without_experience_grants_none()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", ThreeLevels(world, xpGain: 0));
        world.Start();
        var xpChanges = 0;
        world.Level.ResourceXp!.OnChanged.AddListener((_, _) => xpChanges++);

        station.Upgrade();

        Assert.Equal((0, 1), (xpChanges, station.Level));
    }

    [Fact]
    public void A_level_change_swaps_the_model_and_takes_the_new_models_marker()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", ThreeLevels(world));
        world.Start();
        var first = station.Model!;
        Assert.Equal("L0", first.SceneObject.Name.Replace("(Clone)", "").Trim());

        station.Upgrade();
        // The old model is checked only after a frame has passed. The second upgrade below gets no
        // frame, so the marker and money figures must be right as soon as it returns.
        world.Step();

        Assert.False(first.IsAlive());
        Assert.Same(station.Transform, station.Model!.Transform.Parent);
        // 80 is the price held by level 1, so the new marker already aims at the next upgrade.
        Assert.Equal(80f, station.MarkerUpgrade!.ProgressTarget);
        Assert.Equal("desk_Marker (MarkerUpgrade)", station.MarkerUpgrade.SceneObject.Name);

        station.Upgrade();
        Assert.Null(station.MarkerUpgrade);
        Assert.Equal(-1f, station.MoneyLeftToUpgrade);
        Assert.False(station.HasNextLevel);
    }

    [Fact]
    public void Setting_the_same_record_again_replaces_nothing_but_still_raises_the_level_event()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", ThreeLevels(world));
        world.Start();
        var model = station.Model;
        var raised = new List<(int, bool)>();
        station.OnStationLevelChanged.AddListener((l, u) => raised.Add((l, u)));

        // Level 0 is already set, so the model must stay the same object, yet listeners still get
        // (0, false).
        station.SetLevel(0, false);

        Assert.Same(model, station.Model);
        Assert.Equal(new[] { (0, false) }, raised);
    }

    [Fact]
    public void A_level_that_needs_activation_keeps_the_station_inactive_and_fires_the_active_event()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", ThreeLevels(world, activation: true));
        world.Start();
        var seen = new List<bool>();
        station.OnStationActiveChanged.AddListener(seen.Add);
        Assert.True(station.IsActive);

        // The first false comes from this assignment. Upgrade raises the second although the value
        // does not change, so listeners must cope with a repeated value.
        station.IsActive = false;
        station.Upgrade();

        Assert.False(station.IsActive);
        Assert.Equal(new[] { false, false }, seen);
    }

    [Fact]
    public void A_level_without_a_model_template_keeps_the_current_model_and_says_so()
    {
        using var world = new StationsFixture();
        // The second level has no model at all; the level number must still go up while the old
        // model stays in place.
        var def = StationsFixture.Def(new StationLevel { Model = world.Model("L0") }, new StationLevel());
        var station = world.Station("desk", def);
        world.Start();
        var model = station.Model;

        station.Upgrade();

        Assert.Equal(1, station.Level);
        Assert.Same(model, station.Model);
        Assert.True(world.Logs.Contains("level 1 has no model template", LogLevel.Warning));
    }

    [Fact]
    public void Money_is_credited_in_whole_positive_amounts_only()
    {
        using var world = new StationsFixture();
        var station = world.Station("desk", ThreeLevels(world));
        var pile = SceneObject.Create("Cash", world.Game.Transform).AddComponent<MoneyStack>();
        world.Start();

        // Zero and negative amounts must pass without an error even with no source transform and
        // before the test assigns a pile.
        station.AddMoney(0, null);
        station.AddMoney(-4, null);
        Assert.Equal(0f, pile.Money);

        station.moneyStack = pile;
        station.AddMoney(-4, station.Transform);
        station.AddMoney(7, station.Transform);
        // The pile holds 7 and not 3, so the -4 was ignored and not taken off.
        Assert.Equal(7f, pile.Money);
    }
}
