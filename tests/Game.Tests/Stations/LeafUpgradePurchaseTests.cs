/*
 * Drives purchases on an upgrade track against a small live level and checks what they touch
 * besides the index: experience, its change event, the upgrade counter, analytics and the lock.
 * The constructor builds the controllers, the experience resource and its bar, then starts the
 * game with a nearly empty save. A test takes a fresh track from Track(), calls one of its
 * OnUpgrade methods or starts the station manager, and reads the outcome from the level, the
 * recording analytics client or the list of experience changes. Dispose tears the host down so the
 * next test starts from a new one.
 */
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Vantrel.Idle.StationUpgradeDef;

namespace Game.Tests.Stations;

public class LeafUpgradePurchaseTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order before the constructor body, so the host exists
    /// before the recording client is installed and before the first scene object is made.
    /// </summary>
    private readonly FoundationHost _f = new();
    private readonly RecordingAnalyticsClient _analytics = AnalyticsClient.Use(new RecordingAnalyticsClient());
    private readonly ControllerLevel _level;
    private readonly List<(bool Animate, float Delay)> _xpChanges = new();

    public LeafUpgradePurchaseTests()
    {
        new SceneObject("Controller").AddComponent<Controller>().Init();
        var game = new SceneObject("Game");
        _level = game.AddComponent<ControllerLevel>();
        _level.ResourceXp = new ResourceDef { Name = "Xp" };
        new SceneObject("UI").AddComponent<GameUI>().ResourceXp = new SceneObject("XpBar").AddComponent<ResourceXpUI>();
        var save = new SaveData { Global = { WorldId = "world_test" } };
        game.AddComponent<ControllerGame>().Init(save);
        // Listening starts after Init, so the list holds changes raised by the test's purchase and
        // none from start-up.
        _level.ResourceXp.OnChanged.AddListener((animate, delay) => _xpChanges.Add((animate, delay)));
    }

    public void Dispose() => _f.TearDown();

    private static StationUpgradeDef Track() => new StationUpgradeDef
    {
        Name = "PrinterUpgrades",
        CapacityLevels = { new() { Price = 50, XpGain = 5 }, new() { Price = 120, XpGain = 8 }, new() { Price = 999 } },
        ProductionTimeLevels = { new() { Price = 30, XpGain = 2 }, new() { Value0 = 0.8f } },
    }.WithUid("track-1");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bought_experience_counts_at_once_and_only_its_display_waits(bool fromScreen)
    {
        var track = Track();
        // From index 1 the purchase pays that step's XpGain of 8, not the 5 of step 0 or the unset
        // gain of step 2.
        track.CapacityLevel = 1;
        var button = fromScreen ? SceneObject.CreateUI("BuyButton").RectTransform : null;

        track.OnUpgradeCapacity(true, button);

        Assert.Equal(8f, _level.ResourceXp!.Amount);
        // One change is expected per purchase. With a button it asks for an animation after 1.5 s,
        // yet the amount above is already 8 with no frame run in between.
        Assert.Equal(new[] { fromScreen ? (true, 1.5f) : (false, 0f) }, _xpChanges);
    }

    [Theory]
    [InlineData("capacity", 2, "Capacity")]
    [InlineData("time", 1, "ProductionTime")]
    public void A_purchase_is_counted_and_reported_with_the_tracks_new_index(string which, int level, string type)
    {
        var track = Track();
        // Capacity starts at 1 and production time at 0, so the reported levels 2 and 1 differ and
        // a mix-up of the two would show.
        track.CapacityLevel = 1;

        if (which == "capacity") track.OnUpgradeCapacity(true, null);
        else track.OnUpgradeProductionTime(true, null);

        Assert.Equal(1, _level.Stats.Get(Stats.StatType.UPGRADES_COUNT));
        var sent = Assert.Single(_analytics.Events, e => e.Name == "Upgrade");
        Assert.Equal(("Station", "PrinterUpgrades", level.ToString(), type), (sent["UpgradeTarget"], sent["UpgradeId"], sent["Level"], sent["UpgradeType"]));
    }

    [Fact]
    public void A_failed_purchase_changes_and_sends_nothing()
    {
        var track = Track();
        track.OnUpgradeProductionTime(false, null);

        Assert.Equal(0, track.ProductionTimeLevel);
        Assert.Equal(0f, _level.ResourceXp!.Amount);
        Assert.DoesNotContain(_analytics.Events, e => e.Name == "Upgrade");
        Assert.Equal(0, _level.Stats.Get(Stats.StatType.UPGRADES_COUNT));
    }

    [Theory]
    [InlineData(UpgradeChannel.MAIN, false)]
    [InlineData(UpgradeChannel.INPUT, true)]
    [InlineData(UpgradeChannel.OUTPUT, true)]
    public void A_track_is_open_only_while_a_station_uses_it_on_the_main_channel(UpgradeChannel channel, bool locked)
    {
        var track = Track();
        var model = SceneObject.Create("Model", _f.Templates.Transform).AddComponent<StationModel>();
        var station = new SceneObject("Printer").AddComponent<Station>();
        station.Id = "printer";
        station.StationDef = new StationDef { Lvls = new List<StationLevel> { new() { Model = model, Upgrades = track, UpgradeChannel = channel } } };
        // This track has an affordable step at price 1 but no station uses it, so it can be
        // refused because of its lock alone.
        var other = new StationUpgradeDef { Name = "Other", CapacityLevels = { new() { Price = 1 }, new() } };
        var collection = new UpgradesCollection { Upgradables = { new() { tabId = "stations", UpgradableDef = track }, new() { tabId = "staff", UpgradableDef = other } } };

        ControllerGame.StationManager!.Init(new SaveData());

        Assert.Equal(locked, track.IsLocked);
        Assert.True(other.IsLocked);
        // With 100 to spend both first steps (50 and 30) are affordable, so the lock decides. A
        // null tab looks across the tabs, where the other track stays locked and cannot change the
        // answer.
        Assert.Equal(!locked, collection.CanUpgrade(100, "stations"));
        Assert.Equal(!locked, collection.CanUpgrade(100, null));
        Assert.False(collection.CanUpgrade(100, "staff"));
    }
}
