/*
 * Exercises the Stats store (counters, named boolean states and events) and the StatCounter
 * wrapper. Most tests build a Stats, call Init with a SaveData and an optional change callback,
 * change it, then read it back along with the number of callbacks. The last test needs a FlowHost,
 * because a StatCounter reports through the running level.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class StatsTests
{
    [Fact]
    public void Counters_enter_on_first_change_and_reload_from_the_world_record_in_order()
    {
        var changes = 0;
        var stats = new Stats();
        var saved = new SaveData
        {
            World =
            {
                Stats = new()
                {
                    new SaveStat { type = Stats.StatType.XP, value = 30 },
                    new SaveStat { type = Stats.StatType.GUESTS_SERVED, value = 12 },
                    new SaveStat { type = Stats.StatType.CASH, value = 5 },
                },
            },
        };

        stats.Init(saved, () => changes++);
        Assert.Equal(0, stats.Get(Stats.StatType.TRUCKS_ENTERED));
        stats.Add(Stats.StatType.TRUCKS_ENTERED, 2);
        stats.Add(Stats.StatType.GUESTS_SERVED, 1);

        // Five fits one report for each of the three saved stats loaded by Init plus one for each
        // Add.
        Assert.Equal(5, changes);
        Assert.Equal(13, stats.Get(Stats.StatType.GUESTS_SERVED));
        Assert.Equal(2, stats.Get(Stats.StatType.TRUCKS_ENTERED));
        // Loaded counters keep their saved order, and a counter first touched later goes to the
        // end.
        Assert.Equal(new[] { Stats.StatType.XP, Stats.StatType.GUESTS_SERVED, Stats.StatType.CASH, Stats.StatType.TRUCKS_ENTERED },
            stats.StatsDict.Keys);
    }

    [Theory]
    [InlineData("Shelf_A", true, true)]
    [InlineData("shelf_a", false, false)]
    [InlineData("desk", false, true)]
    [InlineData("desk", true, false)]
    [InlineData(null, false, true)]
    public void A_state_is_found_ignoring_case_and_a_missing_one_counts_as_false(string? asked, bool value, bool passed)
    {
        var stats = new Stats();
        stats.Init(new SaveData(), null);
        stats.Set(Stats.StateType.ACTIVATION, "shelf_a", true);
        // A null id must not create a true state: the null case below still reads as false.
        stats.Set(Stats.StateType.ACTIVATION, null, true);

        Assert.Equal(passed, stats.IsPassed(Stats.StateType.ACTIVATION, asked, value));
    }

    [Fact]
    public void Setting_a_state_false_keeps_its_entry_and_invalid_types_store_nothing_but_still_report()
    {
        var changes = 0;
        var stats = new Stats();
        stats.Init(new SaveData(), () => changes++);

        stats.Set(Stats.StateType.DIALOG_OPEN, "upgrade", true);
        stats.Set(Stats.StateType.DIALOG_OPEN, "UPGRADE", false);
        stats.Set(Stats.StateType.NONE, "x", true);
        // Neither NONE nor the undefined value 9 is stored, yet both count towards the four
        // reports.
        stats.Set((Stats.StateType)9, "x", true);
        stats.AddEvent(new Stats.Event(Stats.Event.EventType.MARKER_ENTER, "shelf_a"));

        var state = Assert.Single(stats.States);
        Assert.False(state.valueBool);
        Assert.Equal("upgrade", state.valueString);
        Assert.Empty(stats.Events);
        Assert.Equal(4, changes);
    }

    [Fact]
    public void A_stat_counter_reports_its_change_only_while_a_world_runs()
    {
        using var host = new FlowHost();
        var counter = new StatCounter { Amount = 3 };
        // With no world running the amount still grows, 3 + 2 = 5, without a level to report to.
        counter.Add(2);

        host.StartWorld();
        var reports = 0;
        ControllerGame.Level!.OnStatCounterChanged += () => reports++;
        counter.Add(1);

        Assert.Equal(6, counter.Amount);
        Assert.Equal(1, reports);
    }
}
