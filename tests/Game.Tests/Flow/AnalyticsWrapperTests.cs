/*
 * Exercises AnalyticsWrapper, which is reached through static calls but needs a component in the
 * scene, so each test creates one right after its FlowHost. Time is moved on the clock by hand,
 * which makes durations and play time exact. Events are read from the host's analytics client, and
 * what lasts between runs from the shared key-value store.
 */
using Engine;

namespace Game.Tests.Flow;

public class AnalyticsWrapperTests
{
    private static AnalyticsWrapper Wrapper() => new SceneObject("Wrapper").AddComponent<AnalyticsWrapper>();

    [Fact]
    public void Events_carry_their_fields_then_the_common_ones_in_order()
    {
        using var host = new FlowHost();
        Wrapper();
        AnalyticsWrapper.UpdateResourceBalance("Cash", 12.5f, false);
        host.Host.Clock.Advance(90);

        AnalyticsWrapper.OnCurrencyGiven("Cash", 5, 17, "moneyStack", "pile_1");

        var sent = Assert.Single(host.Analytics.Events);
        Assert.Equal("CurrencyGain", sent.Name);
        // Balance is the 17 passed in the call, while CurrencyBalanceCash is the 12.5 reported
        // earlier; the two aren't reconciled. The 90 seconds count for both session and total play
        // time.
        Assert.Equal(new[]
        {
            "Currency_=Cash", "Amount=5", "GainType=moneyStack", "GainId=pile_1", "Balance=17",
            "CurrencyBalanceCash=12.5", "UserPlaytime=90", "UserValue=0", "AdsWatched=0", "DaysRetained=0",
            "FirstInstallDate=01/01/2026 09:00:00", "FirstInstallVersion=1.2.3", "PlayerXPLevel=0", "ActiveLevel=0",
            "SessionTime=90", "SessionCount=1", "CurrentVersion=1.2.3", "Finished=false",
        }, sent.Fields.Select(f => $"{f.Key}={f.Value}"));
    }

    [Theory]
    [InlineData("", "pile")]
    [InlineData("moneyStack", "")]
    public void A_currency_report_without_type_or_id_sends_nothing(string type, string id)
    {
        using var host = new FlowHost();
        Wrapper();

        // Either argument being empty is enough to suppress the report, for spending as well as
        // earning.
        AnalyticsWrapper.OnCurrencyTaken("Cash", 5, 0, type, id);
        AnalyticsWrapper.OnCurrencyGiven("Cash", 5, 0, type, id);

        Assert.Empty(host.Analytics.Events);
    }

    [Fact]
    public void A_level_is_timed_from_its_start_and_a_level_never_started_lasts_zero()
    {
        using var host = new FlowHost();
        Wrapper();
        AnalyticsWrapper.AddLevelCount(2, true);

        // Level 1 has no recorded start, so its duration is 0 instead of a time measured from
        // somewhere else.
        AnalyticsWrapper.OnLevelFinished(1, true, "Intro");
        AnalyticsWrapper.OnLevelStarted(2, "Office");
        host.Host.Clock.Advance(42.7);
        AnalyticsWrapper.OnLevelFinished(2, false, "Office");

        var events = host.Analytics.Events;
        Assert.Equal(("completed", "0", "2"), (events[0]["Status"], events[0]["Duration"], events[0]["LevelCount"]));
        Assert.Equal(("started", "2"), (events[1]["Status"], events[1]["LevelID"]));
        // Durations are cut to whole seconds: 42.7 becomes 42.
        Assert.Equal(("failed", "42"), (events[2]["Status"], events[2]["Duration"]));
    }

    [Fact]
    public void The_next_run_counts_a_launch_adds_up_play_time_and_reports_only_balances_reported_again()
    {
        var store = new MemoryKeyValueStore();
        var clock = new ManualClock();
        using (var host = new FlowHost(store, clock))
        {
            Wrapper();
            AnalyticsWrapper.UpdateResourceBalance("Cash", 3f, true);
            clock.Advance(100);
            // The run ends through Quit before the host is disposed, and its 100 seconds of play
            // reach the next run.
            host.Host.Runtime.Quit();
        }
        // The pause between runs counts for retention but not for play time.
        clock.Advance(TimeSpan.FromDays(2));
        using (var host = new FlowHost(store, clock))
        {
            Wrapper();
            clock.Advance(20);
            AnalyticsWrapper.OnAdStarted("shop", "rewarded");

            var sent = Assert.Single(host.Analytics.Events);
            Assert.Null(sent["CurrencyBalanceCash"]);
            // Play time is 100 + 20 = 120 over both runs, while session time covers only the 20
            // seconds of this one.
            Assert.Equal(("120", "20", "2", "2"), (sent["UserPlaytime"], sent["SessionTime"], sent["SessionCount"], sent["DaysRetained"]));
            // The balance is still stored from the first run; it's left out of the event because
            // this run hasn't reported it.
            Assert.Equal("3", store.GetString("resource_Cash_key"));
        }
    }
}
