/*
 * Checks the experience bar, the cash counter and the level-up dialog of a HUD built by a fixture.
 * Start loads the amounts; after that a test changes a resource through Add or Set, whose second
 * argument says whether the shown value counts up over time or jumps at once. The stored amount
 * changes immediately, while texts, fill and level follow the shown value. Crossing a level is
 * counted in LevelChanges and asks for a dialog that opens 2 s later.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.UI;

public class CountersTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no amounts or dialogs carry
    /// over between them.
    /// </summary>
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    [Fact]
    public void Loading_shows_the_level_of_the_saved_experience_and_asks_for_no_dialog()
    {
        _hud.Start(xp: 150, cash: 1234f);
        // Runs longer than the dialog's delay of 2 s, so a dialog wrongly requested on loading
        // would have opened by now.
        _hud.Run(3f);

        Assert.Equal(("150/250", "2", 0.6f), (_hud.BarText, _hud.LevelText, _hud.Fill));
        Assert.Equal(2, _hud.Bar.Level!.Level);
        Assert.Equal("1.23K", _hud.CashText);
        Assert.Equal(0, _hud.LevelChanges);
        Assert.Empty(_hud.LevelUpDialogs);
    }

    /// <summary>
    /// The fill is the amount divided by the level's target, 100/250 = 0.4, and not the progress
    /// since the level's start. Reaching a target exactly gives the next level, and past the last
    /// target the fill stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0/100", 0f)]
    [InlineData(99, 1, "99/100", 0.99f)]
    [InlineData(100, 2, "100/250", 0.4f)]
    [InlineData(250, 3, "250/500", 0.5f)]
    [InlineData(9000, 3, "9.00K/500", 1f)]
    public void A_level_starts_at_its_source_and_ends_before_its_target_and_the_last_keeps_the_rest(int xp, int level, string text, float fill)
    {
        _hud.Start(xp);

        Assert.Equal((level, level.ToString(), text, fill), (_hud.Bar.Level!.Level, _hud.LevelText, _hud.BarText, _hud.Fill));
    }

    [Fact]
    public void An_animated_gain_moves_the_level_when_the_shown_value_reaches_the_target_and_the_dialog_follows_2_s_later()
    {
        _hud.Start(xp: 150);
        // The amount becomes 250, the start of level 3, but the shown value is still near 150, so
        // the level stays at 2 for now.
        _hud.Xp.Add(100f, true, 0f);
        Assert.Equal(2, _hud.Bar.Level!.Level);

        float? crossedAt = null;
        var shownBefore = 0f;
        for (var t = 0f; t < 0.5f && crossedAt is null; t += EngineHost.DefaultFrame)
        {
            // Read before the step, so that the two values enclose the moment when the level
            // moves.
            shownBefore = _hud.Bar.Value;
            _hud.Step();
            if (_hud.Bar.Level!.Level == 3) crossedAt = Time.Now;
        }
        Assert.NotNull(crossedAt);
        // 249.5 is the point from which the shown value rounds to 250.
        Assert.True(shownBefore < 249.5f && _hud.Bar.Value >= 249.5f, $"the level moved between {shownBefore} and {_hud.Bar.Value}");
        Assert.Equal(1, _hud.LevelChanges);

        _hud.Host.RunUntil(() => _hud.LevelUpDialogs.Count > 0, 3f, "the level-up dialog");
        Assert.InRange(Time.Now - crossedAt!.Value, 2f - 0.05f, 2f + 0.05f);
        Assert.Equal(3, Assert.Single(_hud.LevelUpDialogs).Level!.Level);
        _hud.Run(0.5f);
        Assert.Equal(("250/500", "3", 0.5f, 1), (_hud.BarText, _hud.LevelText, _hud.Fill, _hud.LevelChanges));
    }

    [Fact]
    public void A_change_without_animation_stops_a_running_count_so_the_stale_target_never_returns()
    {
        _hud.Start(xp: 150, cash: 50f);
        _hud.Cash.Add(500f, true, 0f);
        _hud.Xp.Add(200f, true, 0f);
        _hud.Run(0.1f);
        // Works on the full amount and not on the half-counted one shown: 50 + 500 - 540 = 10.
        _hud.Cash.Add(-540f, false, 0f);
        _hud.Xp.Set(120f, false, 0f);
        Assert.Equal(("10", "120/250"), (_hud.CashText, _hud.BarText));

        // Leaves time for the stopped counts to finish. If one were still running, it would write
        // 550 or 350 over these values.
        _hud.Run(1f);
        Assert.Equal(("10", "120/250", 2), (_hud.CashText, _hud.BarText, _hud.Bar.Level!.Level));
    }

    [Fact]
    public void Two_quick_gains_count_on_from_the_shown_value_to_the_final_amount()
    {
        _hud.Start(cash: 100f);
        _hud.Cash.Add(100f, true, 0f);
        _hud.Run(0.15f);
        var midway = _hud.Counter.Value;
        // The delay of 0.1 s makes the first step below still show the midway value, which proves
        // that the first count has stopped and the new one starts from there.
        _hud.Cash.Add(100f, true, 0.1f);
        var shown = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _hud.Step();
            shown.Add(_hud.Counter.Value);
        }

        Assert.InRange(midway, 101f, 199f);
        Assert.Equal(midway, shown[0]);
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"the count went back from {shown[i - 1]} to {shown[i]}");
        Assert.Equal((300f, "300"), (shown[^1], _hud.CashText));
    }

    [Fact]
    public void Any_level_change_counts_down_as_well_as_up_and_each_asks_for_the_dialog()
    {
        _hud.Start(xp: 300);
        // 300 is level 3 and 120 is level 2, so this drop counts as one change. The move to 130
        // stays within level 2 and adds none.
        _hud.Xp.Set(120f, false, 0f);
        Assert.Equal((2, 1), (_hud.Bar.Level!.Level, _hud.LevelChanges));
        _hud.Xp.Set(130f, false, 0f);
        Assert.Equal(1, _hud.LevelChanges);

        _hud.Run(2.1f);
        Assert.Equal(2, Assert.Single(_hud.LevelUpDialogs).Level!.Level);
    }

    [Fact]
    public void Requests_within_the_delay_open_one_dialog_with_the_level_current_when_it_opens()
    {
        _hud.Start(xp: 50);
        _hud.UI.LevelUp(2f);
        _hud.Run(1f);
        // The second request does not restart the wait: nothing is open at 1.9 s, and the dialog
        // is there at 2.1 s, 2 s after the first request. It shows level 3 because the level is
        // read on opening.
        _hud.UI.LevelUp(2f);
        _hud.Xp.Set(260f, false, 0f);
        _hud.Run(0.9f);
        Assert.Empty(_hud.LevelUpDialogs);

        _hud.Run(0.2f);
        Assert.Equal(3, Assert.Single(_hud.LevelUpDialogs).Level!.Level);
        // Runs to 3.6 s, past the 3 s at which the second request would have opened a dialog of
        // its own.
        _hud.Run(1.5f);
        Assert.Single(_hud.LevelUpDialogs);
    }

    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1234f, "1.23K")]
    [InlineData(150000f, "150.0K")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    public void The_cash_counter_shows_the_short_form_of_the_amount_rounded_half_to_even(float amount, string text)
    {
        _hud.Start(cash: amount);

        Assert.Equal(text, _hud.CashText);
    }

    [Fact]
    public void Binding_a_counter_again_leaves_one_listener_on_the_new_resource_and_none_on_the_old()
    {
        _hud.Start(cash: 10f);
        var other = new ResourceDef { Name = "Other", Amount = 7f };
        // Includes the counter's own listener, so one fewer is expected after it moves to the
        // other resource.
        var before = _hud.Cash.OnChanged.ListenerCount;

        _hud.Counter.Init(other);
        _hud.Counter.Init(other);

        Assert.Equal((before - 1, 1), (_hud.Cash.OnChanged.ListenerCount, other.OnChanged.ListenerCount));
        // A change to the old resource must no longer reach the text, which stays at 7.
        _hud.Cash.Add(100f, false, 0f);
        Assert.Equal("7", _hud.CashText);
    }

    [Fact]
    public void The_debug_click_adds_1000_cash_takes_100_with_shift_clamped_at_0_and_adds_one_experience()
    {
        _hud.Start(xp: 99, cash: 50f);
        _hud.Counter.OnClick();
        Assert.Equal((1050f, "1.05K"), (_hud.Cash.Amount, _hud.CashText));

        _hud.Host.Input.KeysHeld.Add(Key.LeftShift);
        // The step lets the input take in the held key before the click asks for it.
        _hud.Step();
        _hud.Cash.Set(60f, false, 0f);
        // 60 - 100 would be -40, so the amount stops at 0.
        _hud.Counter.OnClick();
        Assert.Equal((0f, "0"), (_hud.Cash.Amount, _hud.CashText));

        // Shift is still held, yet the bar's click adds its one point: 99 becomes 100, the start
        // of level 2.
        _hud.Bar.OnClick();
        Assert.Equal((100f, "100/250", 2), (_hud.Xp.Amount, _hud.BarText, _hud.Bar.Level!.Level));
    }

    [Fact]
    public void Without_a_table_the_bar_shows_the_bare_amount_an_empty_fill_and_no_level()
    {
        // The table has to be gone before Start, since the bar works out its level while loading.
        _hud.Level.Progression = null;
        _hud.Start(xp: 40);

        Assert.Null(_hud.Bar.Level);
        Assert.Equal(("40", 0f, false), (_hud.BarText, _hud.Fill, _hud.Bar.textLevel!.Enabled));
        Assert.Equal(0, _hud.LevelChanges);
    }
}
