/*
 * Checks the upgrade track by itself: which value and price an index gives, when money can buy a
 * step, how a purchase moves the index, and how indices are saved, loaded and reset. The tests
 * build tracks in memory through Step() and Track(), set the two level indices directly and read
 * the results back. Assigning an index raises OnLevelChanged, so tests that count changes
 * subscribe after their setup. The last test puts a track in a collection and follows that event
 * through its Init and Destroy.
 */
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Vantrel.Idle.StationUpgradeDef;

namespace Game.Tests.Stations;

public class LeafUpgradeTrackTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.TearDown();

    /// <summary>
    /// Puts one value per channel into a step: main in Value0, input in Value1, output in Value2. A
    /// channel left out reads 1.
    /// </summary>
    private static ValueLevel Step(float main, int price, int xp = 0, float input = 1f, float output = 1f) =>
        new() { Value0 = main, Value1 = input, Value2 = output, Price = price, XpGain = xp };

    /// <summary>
    /// The last capacity step carries a price of 999 that must not surface, since no step follows
    /// it.
    /// </summary>
    private static StationUpgradeDef Track() => new StationUpgradeDef
    {
        Name = "PrinterUpgrades",
        CapacityLevels = { Step(1f, 50, 5, output: 2f), Step(1.5f, 120, 8, output: 3f), Step(2f, 999, 13, output: 4f) },
        ProductionTimeLevels = { Step(1f, 30, 2), Step(0.8f, 0, 0) },
    }.WithUid("track-1");

    [Theory]
    [InlineData(UpgradeChannel.MAIN, 1.5f)]
    [InlineData(UpgradeChannel.INPUT, 1f)]
    [InlineData(UpgradeChannel.OUTPUT, 3f)]
    [InlineData((UpgradeChannel)9, 1.5f)]
    public void A_step_answers_the_value_of_its_channel(UpgradeChannel channel, float expected)
    {
        var track = Track();
        // Step 1 holds 1.5, 1 and 3 for main, input and output. The undefined channel 9 falls back
        // to the main value, 1.5.
        track.CapacityLevel = 1;
        Assert.Equal(expected, track.GetCapacity(channel));
    }

    /// <summary>
    /// Reading a value clamps the index: -3 reads step 0 and 7 reads step 2, the last of three.
    /// </summary>
    [Theory]
    [InlineData(-3, 1f)]
    [InlineData(0, 1f)]
    [InlineData(2, 2f)]
    [InlineData(7, 2f)]
    public void An_index_outside_the_track_reads_the_nearest_step(int level, float expected) =>
        Assert.Equal(expected, Track().GetCapacity(UpgradeChannel.MAIN, level));

    [Fact]
    public void A_track_without_steps_reads_one_and_cannot_be_bought()
    {
        var track = new StationUpgradeDef();
        Assert.Equal(1f, track.GetProductionTime(UpgradeChannel.MAIN));
        Assert.Equal(-1, track.ProductionTimeUpgradePrice);
        Assert.False(track.CanUpgradeWithAmount(int.MaxValue));
    }

    /// <summary>
    /// Here -1 means there is nothing to buy. Unlike values, prices are not clamped: index -1 gives
    /// -1 instead of step 0's 50, and the last index gives -1 instead of 999.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1, 120)]
    [InlineData(2, -1)]
    [InlineData(-1, -1)]
    public void The_price_is_the_current_steps_until_the_last_step(int index, int price)
    {
        var track = Track();
        track.CapacityLevel = index;
        Assert.Equal(price, track.CapacityUpgradePrice);
    }

    /// <summary>
    /// The cheaper step that can still advance sets the threshold. At (0, 0) that is 30; at (0, 1)
    /// production time is at its end, so capacity's 50 counts; at (2, 1) both are finished and
    /// 10000 buys nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 29, false)]
    [InlineData(0, 0, 30, true)]
    [InlineData(0, 1, 49, false)]
    [InlineData(0, 1, 50, true)]
    [InlineData(2, 1, 10000, false)]
    [InlineData(2, 0, 30, true)]
    public void Money_buys_when_one_track_can_advance_and_is_affordable(int capacity, int productionTime, int money, bool expected)
    {
        var track = Track();
        track.CapacityLevel = capacity;
        track.ProductionTimeLevel = productionTime;
        Assert.Equal(expected, track.CanUpgradeWithAmount(money));
    }

    [Fact]
    public void Buying_the_next_step_advances_the_track_and_raises_the_change_once()
    {
        var track = Track();
        track.CapacityLevel = 1;
        var changes = 0;
        // Subscribed after the index was set, because that assignment would itself have been
        // counted.
        track.OnLevelChanged += () => changes++;

        track.OnUpgradeCapacity(false, null);
        Assert.Equal((1, 0), (track.CapacityLevel, changes));

        track.OnUpgradeCapacity(true, null);
        Assert.Equal((2, 1), (track.CapacityLevel, changes));
        Assert.Equal(-1, track.CapacityUpgradePrice);
        Assert.Equal(0, track.ProductionTimeLevel);
        // With both indices on their last step, no amount of money is enough.
        track.ProductionTimeLevel = 1;
        Assert.False(track.CanUpgradeWithAmount(100000));
    }

    [Fact]
    public void Save_load_and_reset_round_trip_the_indices_without_events()
    {
        var track = Track();
        track.CapacityLevel = 2;
        track.ProductionTimeLevel = 1;
        var saved = track.Save();
        var changes = 0;
        // Subscribed after the assignments and Save, so the count covers just Reset and Load,
        // which must stay silent.
        track.OnLevelChanged += () => changes++;

        track.Reset();
        Assert.Equal((0, 0), (track.CapacityLevel, track.ProductionTimeLevel));
        track.Load(saved);

        Assert.Equal(("track-1", 1, 2), (saved.guid, saved.levelProductionTime, saved.levelCapacity));
        Assert.Equal((2, 1), (track.CapacityLevel, track.ProductionTimeLevel));
        Assert.Equal(0, changes);
    }

    [Fact]
    public void The_collection_relays_level_changes_between_init_and_destroy()
    {
        var track = Track();
        var collection = new UpgradesCollection { Upgradables = { new() { tabId = "stations", UpgradableDef = track } } };
        var relayed = 0;
        collection.OnUpgradeLevelsChanged.AddListener(() => relayed++);

        track.CapacityLevel = 1;
        collection.Init();
        // The second Init must not subscribe again, or the single change that follows would be
        // relayed twice. The changes made before Init and after Destroy must not be relayed, which
        // leaves a total of 1.
        collection.Init();
        track.CapacityLevel = 2;
        collection.Destroy();
        track.CapacityLevel = 0;

        Assert.Equal(1, relayed);
    }
}
