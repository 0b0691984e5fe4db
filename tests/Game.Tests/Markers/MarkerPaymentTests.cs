/*
 * Checks how standing on a marker moves cash into a station, how that levels the station up, and
 * what ends a payment. A test builds a MarkerFixture, normally waits out the marker's entry guard,
 * then places the player on or off the marker and runs the world for a set time. Only an entry
 * made after the guard starts a payment, so a repeat visit needs a Leave, a short run and another
 * StandOn. Results are read from the station, the cash, the player's spending flag and the
 * CurrencySink events.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Markers;

public class MarkerPaymentTests
{
    // cash at the start, price, seconds standing still on the marker after the entry guard,
    // then: paid into the marker, cash left, station level.
    public static TheoryData<string, float, int, float, float, float, int> Payments => new()
    {
        { "exact price", 30f, 30, 2f, 0f, 0f, 1 },
        { "more cash than the price", 100f, 30, 2f, 0f, 70f, 1 },
        { "less cash than the price", 20f, 30, 2f, 20f, 0f, 0 },
        { "no cash", 0f, 30, 2f, 0f, 0f, 0 },
        { "left halfway through", 100f, 30, 0.5f, 15f, 85f, 0 },
        { "a price of 0 costs 1", 5f, 0, 2f, 0f, 4f, 1 },
    };

    /// <summary>
    /// Half a second at a price of 30 pays 15, while two seconds is more than enough to finish.
    /// Rows that reach level 1 expect 0 paid, because the collected amount then belongs to the next
    /// level.
    /// </summary>
    [Theory]
    [MemberData(nameof(Payments))]
    public void Standing_on_a_marker_pays_at_the_rate_of_the_price_and_never_overdraws(string _, float cash, int price, float seconds,
        float paid, float cashLeft, int level)
    {
        using var f = new MarkerFixture(price: price, cash: cash);
        f.WaitOutEntryGuard();
        var lowest = cash;
        // Watches each change, so a dip below zero is caught even if the balance recovers before
        // the end.
        f.Cash.OnChanged.AddListener((_, _) => lowest = MathF.Min(lowest, f.Cash.Amount));

        f.StandOn();
        f.Run(seconds);
        // The second after leaving shows that nothing more is paid and that the spending flag has
        // been cleared.
        f.Leave();
        f.Run(1f);

        Assert.Equal(level, f.Station.Level);
        // Within one frame's payment.
        Assert.InRange(f.Station.GetUpgradeCostCollected(), paid - 0.01f, paid + 0.6f);
        // The tolerances mirror each other: a frame too many raises the paid amount and lowers the
        // cash by the same sum.
        Assert.InRange(f.Cash.Amount, cashLeft - 0.6f, cashLeft + 0.01f);
        Assert.True(lowest >= 0f, $"the cash went down to {lowest}");
        Assert.False(f.Player.IsSpending);
    }

    [Fact]
    public void With_less_cash_than_the_price_it_pays_what_there_is_keeps_the_rest_to_pay_and_ends_with_the_failure_haptic()
    {
        using var f = new MarkerFixture(price: 100, cash: 50f);
        f.WaitOutEntryGuard();

        f.StandOn();
        f.Run(0.5f);
        // About 25 has moved after half a second, half of the 50 available, so with too little
        // cash the pace follows the cash and not the price of 100.
        Assert.InRange(f.Marker.ProgressValue, 23f, 27f);
        f.Run(1f);

        // Compared exactly: the final step has to leave 0 cash and no fraction of a coin on either
        // side.
        Assert.Equal((50f, 50f, 0f), (f.Marker.ProgressValue, f.Station.MoneyLeftToUpgrade, f.Cash.Amount));
        Assert.Contains(HapticPreset.Failure, Haptics.Recorder.Played);
        Assert.False(f.Player.IsSpending);
        // The visit reports one event with its total of 50, not one for each frame.
        var sink = Assert.Single(f.World.Analytics.Events, e => e.Name == "CurrencySink");
        Assert.Equal(("50", "markerUpgrade", "printer"), (sink["Amount"], sink["SinkType"], sink["SinkId"]));

        // More cash later: the rest is paid on the next visit.
        f.Cash.Add(80f, false, 0f);
        f.Leave();
        f.Run(0.2f);
        f.StandOn();
        f.Run(2f);
        Assert.Equal(1, f.Station.Level);
        Assert.Equal(30f, f.Cash.Amount, 2);
    }

    [Fact]
    public void An_entry_within_a_second_of_the_marker_being_set_up_grows_it_but_pays_nothing_until_entered_again()
    {
        // The entry guard is deliberately not waited out. The player stays for two seconds, longer
        // than the guard, and still pays nothing, because the moment of entry decides.
        using var f = new MarkerFixture(price: 30, cash: 100f);
        f.StandOn();
        f.Run(2f);

        Assert.Equal((0, 0f, 100f), (f.Station.Level, f.Marker.ProgressValue, f.Cash.Amount));
        Assert.True(f.Marker.IsBig);
        Assert.Equal(MarkerUpgrade.BigScale, f.Marker.Transform.LocalScale.X, 3);

        f.Leave();
        f.Run(0.3f);
        Assert.False(f.Marker.IsBig);
        Assert.Equal(1f, f.Marker.Transform.LocalScale.X, 3);
        f.StandOn();
        f.Run(2f);
        Assert.Equal(1, f.Station.Level);
    }

    [Fact]
    public void Paying_off_levels_the_station_up_and_the_next_levels_marker_waits_for_a_fresh_entry()
    {
        using var f = new MarkerFixture(price: 30, nextPrice: 80, cash: 200f);
        f.WaitOutEntryGuard();
        // Kept because f.Marker reads the station's current marker, which is a different one after
        // the level-up.
        var first = f.Marker;

        f.StandOn();
        f.Run(2f);

        Assert.Equal(1, f.Station.Level);
        Assert.False(first.IsAlive());
        var next = f.Marker;
        Assert.Equal((80f, 0f, 170f), (next.ProgressTarget, next.ProgressValue, f.Cash.Amount));
        Assert.Equal("80", f.PriceText.Value);
        // Still standing there: the new marker was set up under the player's feet.
        Assert.Equal(170f, f.Cash.Amount);
        Assert.Null(f.Player.CurrentMarker);

        f.Leave();
        f.Run(0.2f);
        f.StandOn();
        f.Run(2f);
        Assert.Equal(2, f.Station.Level);
        Assert.Equal(90f, f.Cash.Amount, 2);
        // The third level's model is built without a marker, so there is nothing more to buy.
        Assert.Null(f.Station.MarkerUpgrade);
        var sinks = f.World.Analytics.Events.Where(e => e.Name == "CurrencySink").Select(e => e["Amount"]).ToList();
        // Each completed payment reports its own price, in the order the levels were bought.
        Assert.Equal(new[] { "30", "80" }, sinks);
    }

    [Fact]
    public void Markers_replaced_by_level_changes_leave_no_listener_behind_on_the_cash_or_the_station()
    {
        using var f = new MarkerFixture(price: 30, nextPrice: 80);
        // Counted with the level 0 marker in place. The test goes to level 1 and back to 0, so the
        // same kind of marker is listening when the counts are compared, and any surplus is a
        // listener left by a replaced marker.
        var cashListeners = f.Cash.OnChanged.ListenerCount;
        var levelListeners = f.Station.OnStationLevelChanged.ListenerCount;

        f.Station.Upgrade();
        f.World.Step();
        f.Station.SetLevel(0, false);
        f.World.Step();

        Assert.Equal((cashListeners, levelListeners), (f.Cash.OnChanged.ListenerCount, f.Station.OnStationLevelChanged.ListenerCount));
    }

    [Fact]
    public void Walking_off_midway_ends_the_payment_and_a_quick_return_does_not_pay_twice_as_fast()
    {
        using var f = new MarkerFixture(price: 60, cash: 100f);
        f.WaitOutEntryGuard();

        f.StandOn();
        f.Run(0.25f);
        f.Leave();
        // The gap is only 0.05 seconds, so a first payment that failed to stop on leaving would
        // overlap the second and push the total above 31.
        f.Run(0.05f);
        f.StandOn();
        f.Run(0.25f);
        f.Leave();
        f.Run(0.5f);

        // Two quarter-seconds at 60 a second, never more.
        Assert.InRange(f.Marker.ProgressValue, 27f, 31f);
        Assert.Equal(100f - f.Marker.ProgressValue, f.Cash.Amount, 3);
        Assert.False(f.Player.IsSpending);
        // Each of the two visits reports its own event, though neither completed the price.
        Assert.Equal(2, f.World.Analytics.Events.Count(e => e.Name == "CurrencySink"));
    }
}

/// <summary>
/// Covers cash that equals the price exactly, where adding up many small float payments could stop
/// just short of the price or take the cash below zero. Less than 0.01 may remain, but the station
/// must have levelled up.
/// </summary>
public class MarkerExactCashTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(37)]
    [InlineData(123)]
    [InlineData(999)]
    [InlineData(1500)]
    public void Cash_exactly_the_price_pays_the_marker_off_in_small_frame_steps(int price)
    {
        using var f = new MarkerFixture(price: price, cash: price);
        f.WaitOutEntryGuard();

        f.StandOn();
        f.Run(2f);

        Assert.Equal(1, f.Station.Level);
        Assert.True(f.Cash.Amount is >= 0f and < 0.01f, $"cash left {f.Cash.Amount}");
    }
}
