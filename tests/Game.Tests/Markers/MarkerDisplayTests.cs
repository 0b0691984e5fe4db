/*
 * Checks what a marker shows rather than what it charges: price text, fill bar, colour, lock,
 * visibility and the arrow above it. MarkerFixture builds one station whose markers have known
 * prices, and each test changes cash, experience level, a stat or the station's level, then reads
 * the marker's parts. Most changes reach the marker through an event, so a test that sets a value
 * directly also has to raise the matching change.
 */
using Engine;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Markers;

public class MarkerDisplayTests
{
    /// <summary>
    /// What is left is the price less the paid amount: 10 - 0.8 = 9.2 shows 10, and 10 - 9.5 = 0.5
    /// shows 1. With 4.99999 paid the rest is 5.00001 and still shows 5, so a tiny float remainder
    /// must not push the text up to 6.
    /// </summary>
    [Theory]
    [InlineData(10, 0.8f, "10")]
    [InlineData(10, 0f, "10")]
    [InlineData(1600, 100f, "1.50K")]
    [InlineData(10, 9.5f, "1")]
    [InlineData(10, 4.99999f, "5")]
    public void The_price_shows_what_is_left_rounded_up_and_the_bar_what_is_paid(int price, float paid, string shown)
    {
        using var f = new MarkerFixture(price: price, saved: new SaveStation { level = 0, progress = paid });

        Assert.Equal(shown, f.PriceText.Value);
        Assert.Equal(paid / price, f.Marker.Progress!.imageProgress!.FillAmount, 4);
        Assert.Equal("Build Printer", f.Marker.textTitle!.Value);
    }

    /// <summary>
    /// With 10 of 60 already paid the rest is 50. Cash of 40 falls short, while exactly 50 counts
    /// as covered. Comparing with the full price would fail the last two cases.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(50f, true)]
    [InlineData(50.9f, true)]
    public void The_price_is_coloured_by_whether_the_cash_covers_the_rest_from_the_start_and_after_each_change(float cash, bool covered)
    {
        using var f = new MarkerFixture(price: 60, cash: cash, saved: new SaveStation { level = 0, progress = 10f });
        var available = f.Marker.ColorFundsAvailable;
        var unavailable = Utilities.GetColor(0xFF7070);

        // The world set the cash after the markers were made: that change already coloured it.
        Assert.Equal(covered ? available : unavailable, f.PriceText.Color);
        // Dropping to 0 and returning checks the colour in both directions, not just the one left
        // from setup.
        f.Cash.Set(0f, false, 0f);
        Assert.Equal(unavailable, f.PriceText.Color);
        f.Cash.Set(cash, false, 0f);
        Assert.Equal(covered ? available : unavailable, f.PriceText.Color);
    }

    [Fact]
    public void A_new_marker_shows_the_right_colour_before_any_cash_change()
    {
        // Cash of 100 covers the first price of 30 but not the next one of 500. The test changes
        // no cash after the upgrade, so the new marker has to colour itself when it is set up.
        using var f = new MarkerFixture(price: 30, nextPrice: 500, cash: 100f);
        f.Station.Upgrade();

        Assert.Equal(Utilities.GetColor(0xFF7070), f.PriceText.Color);
    }

    [Fact]
    public void A_marker_needing_a_higher_experience_level_is_locked_without_a_trigger_until_the_level_rises()
    {
        using var f = new MarkerFixture(price: 30, cash: 100f, requiredXpLevel: 3);
        // Setting the number alone tells the marker nothing; ChangeLevel raises the change it
        // reacts to.
        f.World.PlayerLevel.Number = 2;
        f.World.Level.ResourceXp!.ChangeLevel();

        Assert.True(f.Marker.lockedHolder!.ActiveSelf);
        Assert.False(f.Marker.upgradeHolder!.ActiveSelf);
        Assert.False(f.Marker.upgradeCollider!.Enabled);
        Assert.Equal("3", f.Marker.lockedText!.Value);
        // With the entry guard over, the lock is the only thing left that can stop the payment.
        f.WaitOutEntryGuard();
        f.StandOn();
        f.Run(1.5f);
        Assert.Equal((0, 100f), (f.Station.Level, f.Cash.Amount));

        f.World.PlayerLevel.Number = 3;
        f.World.Level.ResourceXp.ChangeLevel();
        Assert.False(f.Marker.lockedHolder.ActiveSelf);
        Assert.True(f.Marker.upgradeHolder.ActiveSelf);
        Assert.True(f.Marker.upgradeCollider.Enabled);
        // The player was already standing there when the trigger came back on, so it steps off and
        // on again to make a fresh entry.
        f.Leave();
        f.Run(0.1f);
        f.StandOn();
        f.Run(2f);
        Assert.Equal(1, f.Station.Level);
    }

    [Fact]
    public void A_marker_hides_while_the_upgrade_requirements_fail_and_shows_when_the_registry_reports_a_change()
    {
        using var f = new MarkerFixture(price: 30);
        // The requirement is added after the marker was set up, so TryToUnlock is called by hand
        // to evaluate it. The served count is below the range's minimum of 1, which hides the
        // marker.
        f.Station.CurrentLevel!.RequirementsUpgrade = new List<Requirement>
        {
            new() { Type = Requirement.RequirementType.STAT, StatType = Stats.StatType.GUESTS_SERVED, ValueRange = new RangeInt(1, 99, true) },
        };
        f.Marker.TryToUnlock();
        Assert.False(f.Marker.SceneObject.ActiveSelf);

        f.World.Level.Stats.Add(Stats.StatType.GUESTS_SERVED, 1);
        // Adding the stat meets the requirement, and this dispatch makes the marker look at it
        // again.
        f.World.Manager.DispatchGameEvent();

        Assert.True(f.Marker.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The price is 30: cash of 5 hides the arrow only if the level asks for it, and cash of
    /// exactly 30 is enough to show it.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, true)]
    [InlineData(true, 5f, false)]
    [InlineData(true, 30f, true)]
    public void The_arrow_pops_up_over_the_marker_and_hides_while_the_price_is_out_of_reach_when_the_level_says_so(bool hideWhenPoor, float cash, bool shown)
    {
        using var f = new MarkerFixture(price: 30, cash: cash);
        f.Station.CurrentLevel!.HideArrowIfNotEnoughMoney = hideWhenPoor;
        var arrow = new SceneObject("Arrow").AddComponent<Arrow>();
        arrow.model = SceneObject.Create("Model", arrow.Transform);

        arrow.Init(new System.Numerics.Vector3(1, 0, 2), f.Station);
        // The arrow starts at scale 0 and has grown to full size within the 0.3 seconds that
        // follow. Hiding acts on the model child, so the scale is 1 even when nothing is visible.
        Assert.Equal(0f, arrow.Transform.LocalScale.X);
        f.Run(0.3f);

        Assert.Equal(1f, arrow.Transform.LocalScale.X, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), arrow.Transform.Position);
        Assert.Equal(shown, arrow.model.ActiveSelf);
        f.Cash.Set(0f, false, 0f);
        f.Run(0.05f);
        Assert.Equal(!hideWhenPoor, arrow.model.ActiveSelf);
    }
}
