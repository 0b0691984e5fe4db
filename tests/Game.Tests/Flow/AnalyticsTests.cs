/*
 * Covers ControllerAnalytics from stored state to sent event: launch count, install date, currency
 * balances, field order and number format. Each test builds a FlowHost first, attaches the
 * component to a scene object and calls Init, after which SendEvent passes events to the host's
 * analytics client. Balances travel through a JSON table in the key-value store, and the tests
 * seed or read that key directly. The event factories, name sanitising and table parsing are also
 * tested alone, without a host.
 */
using System.Globalization;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class AnalyticsTests
{
    private static ResourceDef Currency(string name, float amount) => new() { Name = name, Amount = amount };

    private static ControllerAnalytics Analytics(params ResourceDef[] tracked)
    {
        // The tracked resources are added before Init, which each test calls itself so that it can
        // act before initialisation.
        var analytics = new SceneObject("Analytics").AddComponent<ControllerAnalytics>();
        analytics.resources.AddRange(tracked);
        return analytics;
    }

    [Fact]
    public void An_event_carries_its_own_fields_then_the_common_ones_the_balances_and_the_world_in_order()
    {
        using var host = new FlowHost();
        var cash = Currency("Cash", 0f);
        var analytics = Analytics(cash, Currency("Gold Coins!", 3f));
        analytics.Init();
        host.StartWorld("world_2", savedGameTime: 50f);
        // The balance changes after Init, so the change is noticed and the reported balances are
        // the live ones.
        cash.Add(12.5f, false, 0f);

        analytics.SendEvent(CurrencyAnalyticsEvent.Gain(cash, 12, "moneyStack", "pile_1"));

        var sent = Assert.Single(host.Analytics.Events);
        Assert.Equal("CurrencyGain", sent.Name);
        // Order matters here: five fields of the event itself, then the common ones, the balances
        // in tracking order, and the world last.
        Assert.Equal(new[]
        {
            "GainId", "GainType", "Amount", "Balance", "Currency",
            "FirstInstallVersion", "FirstInstallDate", "CurrentVersion", "DaysRetained", "SessionCount", "SessionTime", "UserPlaytime",
            "CurrencyBalance_Cash", "CurrencyBalance_Gold_Coins_", "WorldId",
        }, sent.Fields.Select(f => f.Key));
        // The Balance field drops the fraction: 12.5 is sent as 12.
        Assert.Equal(new[] { "pile_1", "moneyStack", "12", "12", "Cash" }, sent.Fields.Take(5).Select(f => f.Value));
        Assert.Equal(("1.2.3", "2026-01-01", "1.2.3", "0", "1"),
            (sent["FirstInstallVersion"], sent["FirstInstallDate"], sent["CurrentVersion"], sent["DaysRetained"], sent["SessionCount"]));
        // Cash was the only currency to change, yet Gold Coins! is reported with its live 3: one
        // change refreshes every tracked balance. UserPlaytime continues from the saved 50.
        Assert.Equal(("12", "3", "world_2", "50"), (sent["CurrencyBalance_Cash"], sent["CurrencyBalance_Gold_Coins_"], sent["WorldId"], sent["UserPlaytime"]));
        // The stored table keeps the raw currency names; sanitising applies to the field names
        // only.
        Assert.Equal("{\"keys\":[\"Cash\",\"Gold Coins!\"],\"values\":[\"12\",\"3\"]}", host.Store.GetString("CurrencyBalance_key"));
    }

    [Fact]
    public void Events_before_initialisation_are_dropped_without_trace()
    {
        using var host = new FlowHost();
        var analytics = Analytics(Currency("Cash", 1f));

        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("desk", 2)));
        Assert.Empty(host.Analytics.Events);
        // Dropping the event must not write the balance table either.
        Assert.False(host.Store.HasKey("CurrencyBalance_key"));

        analytics.Init();
        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("desk", 3)));

        var sent = Assert.Single(host.Analytics.Events);
        // Only the second event arrives, so the first wasn't queued for later. No world has
        // started, hence the empty WorldId.
        Assert.Equal(("desk", "3", ""), (sent["StationId"], sent["Level"], sent["WorldId"]));
    }

    [Fact]
    public void Stored_balances_are_reported_until_their_currency_changes_even_when_no_longer_tracked()
    {
        using var host = new FlowHost();
        // Cash is stored with another amount than its live 5, Gems is stored but not tracked, and
        // Xp is tracked but not stored.
        host.Store.SetString("CurrencyBalance_key", "{\"keys\":[\"Cash\",\"Gems\"],\"values\":[\"70\",\"4\"]}");
        var cash = Currency("Cash", 5f);
        var xp = Currency("Xp", 9f);
        var analytics = Analytics(cash, xp);
        analytics.Init();

        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("a", 1)));
        xp.Add(1f, false, 0f);
        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("a", 2)));

        var first = host.Analytics.Events[0];
        var second = host.Analytics.Events[1];
        // Before any change the stored values win: Cash is 70, not 5. Xp has no stored value and
        // starts at 0 rather than its live 9.
        Assert.Equal(("70", "4", "0"), (first["CurrencyBalance_Cash"], first["CurrencyBalance_Gems"], first["CurrencyBalance_Xp"]));
        // Adding to Xp also moves Cash to its live 5, as the refresh covers all tracked
        // currencies. Gems isn't tracked, so nothing replaces its 4.
        Assert.Equal(("5", "4", "10"), (second["CurrencyBalance_Cash"], second["CurrencyBalance_Gems"], second["CurrencyBalance_Xp"]));
    }

    [Fact]
    public void Two_currencies_with_the_same_sanitised_name_give_one_field_with_the_later_balance()
    {
        using var host = new FlowHost();
        var analytics = Analytics(Currency("Gold Coins", 1f), Currency("Gold-Coins", 2f));
        analytics.Init();
        // Called directly because no currency changes in this test; without a refresh both
        // balances would still be 0.
        analytics.OnResourceChanged(false, 0f);

        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("a", 1)));

        var sent = Assert.Single(host.Analytics.Events);
        // Space and hyphen both turn into an underscore, so the two names meet in one field, and
        // the last one tracked supplies its value.
        Assert.Single(sent.Fields, f => f.Key == "CurrencyBalance_Gold_Coins");
        Assert.Equal("2", sent["CurrencyBalance_Gold_Coins"]);
    }

    /// <summary>
    /// The rows are text that isn't JSON, a key without a value, a repeated key, and valid JSON
    /// that is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"keys\":[\"Cash\"],\"values\":[]}")]
    [InlineData("{\"keys\":[\"Cash\",\"Cash\"],\"values\":[\"1\",\"2\"]}")]
    [InlineData("[]")]
    public void A_damaged_balance_table_is_logged_and_replaced_so_analytics_still_start(string stored)
    {
        using var host = new FlowHost();
        using var log = Log.Capture();
        host.Store.SetString("CurrencyBalance_key", stored);
        var analytics = Analytics(Currency("Cash", 8f));

        analytics.Init();
        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("a", 1)));

        Assert.True(analytics.IsInitialized);
        Assert.Equal("0", Assert.Single(host.Analytics.Events)["CurrencyBalance_Cash"]);
        // The rebuilt table starts at 0, not at the live 8, because no resource has changed since
        // Init.
        Assert.Equal("{\"keys\":[\"Cash\"],\"values\":[\"0\"]}", host.Store.GetString("CurrencyBalance_key"));
        Assert.True(log.Contains("currency balances", LogLevel.Error));
    }

    [Fact]
    public void Unequal_arrays_fail_with_the_counts_in_the_message()
    {
        var e = Assert.ThrowsAny<Exception>(() => CurrencyBalanceProvider.LoadDictionary("{\"keys\":[\"Cash\"],\"values\":[]}"));
        // The failure may arrive wrapped by the deserialiser, so the inner exception is used when
        // there is one.
        var inner = e.InnerException ?? e;
        Assert.Equal("There are 1 keys and 0 values after deserialization. Ensure that both key and value types are serializable.", inner.Message);
    }

    [Fact]
    public void Launches_are_counted_and_retention_measured_from_the_first_launch()
    {
        // Store and clock outlive both hosts, which makes the second host a later launch of the
        // same installation.
        var store = new MemoryKeyValueStore();
        var clock = new ManualClock(new DateTime(2026, 3, 1, 22, 30, 15, DateTimeKind.Utc));
        using (var host = new FlowHost(store, clock))
        {
            Analytics().Init();
            Assert.Equal(("1", "2026-03-01 22:30:15", "1.2.3"),
                (store.GetString("SessionCount_key"), store.GetString("FirstInstallDate_key"), store.GetString("FirstInstallVersion_key")));
        }
        // 36 hours after 1 March 22:30:15 is 3 March 10:30:15. DaysRetained counts whole periods
        // of 24 hours, so it gives 1 although the calendar date has moved by two.
        clock.Advance(TimeSpan.FromHours(36));
        using (var host = new FlowHost(store, clock))
        {
            Application.Version = "2.0.0";
            var analytics = Analytics();
            analytics.Init();
            analytics.SendEvent(TaskAnalyticsEvent.Task(0, "", TaskAnalyticsEvent.TaskStatus.Started));

            var sent = Assert.Single(host.Analytics.Events);
            // The first-install fields keep their values from the first launch, while the current
            // version follows the new one.
            Assert.Equal(("2", "1", "2026-03-01", "1.2.3", "2.0.0"),
                (sent["SessionCount"], sent["DaysRetained"], sent["FirstInstallDate"], sent["FirstInstallVersion"], sent["CurrentVersion"]));
        }
    }

    [Fact]
    public void A_first_install_date_that_does_not_parse_is_logged_and_replaced_by_now()
    {
        using var host = new FlowHost();
        using var log = Log.Capture();
        // The store holds this date as year-month-day with a time, so the slashed form can't be
        // read.
        host.Store.SetString("FirstInstallDate_key", "01/02/2026");
        host.Store.SetInt("SessionCount_key", 4);

        var analytics = Analytics();
        analytics.Init();
        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("a", 1)));

        var sent = Assert.Single(host.Analytics.Events);
        // Only the date is replaced. The launch count carries on from 4 to 5, and retention starts
        // again at 0.
        Assert.Equal(("5", "2026-01-01", "0"), (sent["SessionCount"], sent["FirstInstallDate"], sent["DaysRetained"]));
        Assert.Equal("2026-01-01 09:00:00", host.Store.GetString("FirstInstallDate_key"));
        Assert.True(log.Contains("01/02/2026", LogLevel.Error));
    }

    [Fact]
    public void Float_fields_follow_the_current_culture()
    {
        using var host = new FlowHost();
        var analytics = Analytics();
        analytics.Init();
        host.StartWorld(savedGameTime: 1.5f);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

        analytics.SendEvent(StationAnalyticsEvent.StationLevel(StationAt("a", 1)));

        // German formatting writes 1.5 with a comma, so whoever reads these values can't assume a
        // decimal point.
        Assert.Equal("1,5", host.Analytics.Events[0]["UserPlaytime"]);
    }

    /// <summary>
    /// Each character that isn't kept becomes one underscore, so the length stays the same. The ü
    /// is a letter but not an ASCII one, and is replaced too.
    /// </summary>
    [Theory]
    [InlineData("Cash", "Cash")]
    [InlineData("Gold Coins!", "Gold_Coins_")]
    [InlineData("Münzen", "M_nzen")]
    [InlineData("a1-B2", "a1_B2")]
    public void Currency_names_keep_only_ascii_letters_and_digits(string name, string sanitised) =>
        Assert.Equal(sanitised, CurrencyBalanceProvider.Sanitize(name));

    /// <summary>
    /// Each row holds an event, its expected name and its fields as key=value in order. The edge
    /// cases are a balance of 3.9 cut to 3, a null agent giving target Unknown with an empty id,
    /// and an empty step name reported as None.
    /// </summary>
    public static TheoryData<AnalyticsEvent, string, string[]> Factories => new()
    {
        { CurrencyAnalyticsEvent.Sink(new ResourceDef { Name = "Cash", Amount = 3.9f }, 7, "markerUpgrade", "desk"), "CurrencySink",
            new[] { "SinkId=desk", "SinkType=markerUpgrade", "Amount=7", "Balance=3", "Currency=Cash" } },
        { UpgradeAnalyticsEvent.UpgradeCapacity(new StationUpgradeDef { Name = "ShelfTrack" }, 2), "Upgrade",
            new[] { "UpgradeTarget=Station", "UpgradeId=ShelfTrack", "Level=2", "UpgradeType=Capacity" } },
        { UpgradeAnalyticsEvent.UpgradeProductionTime(new StationUpgradeDef { Name = "ShelfTrack" }, 3), "Upgrade",
            new[] { "UpgradeTarget=Station", "UpgradeId=ShelfTrack", "Level=3", "UpgradeType=ProductionTime" } },
        { UpgradeAnalyticsEvent.UpgradeSpeed(new AgentDefinition { Name = "Clerk" }, 1), "Upgrade",
            new[] { "UpgradeTarget=Agent", "UpgradeId=Clerk", "Level=1", "UpgradeType=Speed" } },
        { UpgradeAnalyticsEvent.UpgradeSpeed(null, 1), "Upgrade",
            new[] { "UpgradeTarget=Unknown", "UpgradeId=", "Level=1", "UpgradeType=Speed" } },
        { TaskAnalyticsEvent.Task(4, "", TaskAnalyticsEvent.TaskStatus.Completed), "Tutorial",
            new[] { "StepId=4", "StepName=None", "Status=Completed" } },
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void The_factories_build_their_own_fields_in_order(AnalyticsEvent evt, string name, string[] fields)
    {
        Assert.Equal(name, evt.EventName);
        Assert.Equal(fields, evt.ToDictionary().Select(f => $"{f.Key}={f.Value}"));
    }

    [Fact]
    public void The_log_text_lists_the_fields_under_a_header()
    {
        // StationId is added twice on purpose: the later value replaces the first but keeps its
        // position, so shelf is still listed before Level.
        var evt = AnalyticsEvent.Create("StationUpgrade").Add("StationId", "desk").Add("Level", 2).Add("StationId", "shelf");

        Assert.Equal("#AnalyticsEvent# StationUpgrade\nkey: StationId, value: shelf\nkey: Level, value: 2\n", evt.ToString());
    }

    /// <summary>A station with the given id standing at the given level.</summary>
    private static Station StationAt(string id, int level)
    {
        var def = new StationDef { Lvls = new List<StationLevel>() };
        // Runs to level inclusive so that level is a valid index: level 2 needs the entries 0, 1
        // and 2.
        for (var i = 0; i <= level; i++) def.Lvls.Add(new StationLevel());
        var station = new SceneObject(id).AddComponent<Station>();
        station.Id = id;
        station.StationDef = def;
        // Init comes last, once the id and the definition are in place.
        station.Init(new SaveStation { level = level });
        return station;
    }
}
