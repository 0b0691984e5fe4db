/*
 * Keeps the current step of a capacity track and a production-time track and answers what each
 * step multiplies, costs and allows. Readers pass through ValueOf, which clamps the level into the
 * list, while prices pass through PriceOf, which does not clamp and answers −1 when there is no
 * next step. A purchase arrives in an OnUpgrade method with its payment already decided, grants
 * experience, then moves the level through its property so that listeners hear of it. Load and
 * Reset write the fields directly and raise nothing.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>A station line's two bought tracks, capacity and production time, whose steps scale the station levels.</summary>
public class StationUpgradeDef : UpgradableDef
{
    public enum UpgradeChannel
    {
        MAIN = 0,
        INPUT = 1,
        OUTPUT = 2,
    }

    /// <summary>One step of a track: a multiplier per channel, and the price and experience of leaving it.</summary>
    [Serializable]
    public class ValueLevel
    {
        public float Value0 = 1f;
        public float Value1 = 1f;
        public float Value2 = 1f;
        public int Price;
        public int XpGain;

        /// <summary>
        /// INPUT and OUTPUT have their own cases; any other value, MAIN included, reads Value0.
        /// </summary>
        public float this[UpgradeChannel channel] => channel switch
        {
            UpgradeChannel.OUTPUT => Value2,
            UpgradeChannel.INPUT => Value1,
            _ => Value0,
        };
    }

    public string UpgradeTitle = "Upgrade";
    public Sprite? UpgradeIcon;
    public UpgradablePropertyDef? CapacityProperty;
    public List<ValueLevel> CapacityLevels = new();
    public UpgradablePropertyDef? ProductionTimeProperty;
    public List<ValueLevel> ProductionTimeLevels = new();
    private int _productionTimeLevel;
    private int _capacityLevel;

    public int ProductionTimeLevel
    {
        get => _productionTimeLevel;
        set
        {
            _productionTimeLevel = value;
            RaiseLevelChanged();
        }
    }

    public int CapacityLevel
    {
        get => _capacityLevel;
        set
        {
            _capacityLevel = value;
            RaiseLevelChanged();
        }
    }

    public float GetCapacity(UpgradeChannel channel) => GetCapacity(channel, _capacityLevel);

    public float GetCapacity(UpgradeChannel channel, int level) => ValueOf(CapacityLevels, channel, level);

    /// <summary>
    /// At level 0 this asks for level −1, which clamps back to step 0, so previous and current
    /// values are equal there.
    /// </summary>
    public float GetCapacityPrevious(UpgradeChannel channel) => GetCapacity(channel, _capacityLevel - 1);

    public float GetProductionTime(UpgradeChannel channel) => GetProductionTime(channel, _productionTimeLevel);

    public float GetProductionTime(UpgradeChannel channel, int level) => ValueOf(ProductionTimeLevels, channel, level);

    public float GetProductionTimePrevious(UpgradeChannel channel) => GetProductionTime(channel, _productionTimeLevel - 1);

    /// <summary>The price of the next capacity step; −1 at the last step.</summary>
    public int CapacityUpgradePrice => PriceOf(CapacityLevels, _capacityLevel);

    /// <summary>The price of the next production-time step; −1 at the last step.</summary>
    public int ProductionTimeUpgradePrice => PriceOf(ProductionTimeLevels, _productionTimeLevel);

    /// <summary>
    /// One affordable track is enough; the amount is tested against each track separately, not
    /// against the sum of both prices.
    /// </summary>
    public override bool CanUpgradeWithAmount(int amount) =>
        CanAdvance(ProductionTimeLevels, _productionTimeLevel, amount) || CanAdvance(CapacityLevels, _capacityLevel, amount);

    /// <summary>True while no station of the world uses this track on the main channel at its current level.</summary>
    public override bool IsLocked => ControllerGame.StationManager is not { } manager || manager.IsStationLocked(this);

    public void OnUpgradeCapacity(bool success, RectTransform? source)
    {
        // No money is checked or taken here: success carries the payment's outcome, and a failed
        // one changes nothing.
        if (!success || CapacityLevels is null || CapacityLevels.Count == 0) return;
        var left = _capacityLevel;
        // Experience belongs to the step being left, so it is read with the old level; leaving
        // step 0 for step 1 grants step 0's XpGain.
        AddXp(Step(CapacityLevels, left).XpGain, source);
        CapacityLevel = left + 1;
        ReportPurchase(UpgradeAnalyticsEvent.UpgradeCapacity(this, _capacityLevel));
    }

    public void OnUpgradeProductionTime(bool success, RectTransform? source)
    {
        if (!success || ProductionTimeLevels is null || ProductionTimeLevels.Count == 0) return;
        var left = _productionTimeLevel;
        AddXp(Step(ProductionTimeLevels, left).XpGain, source);
        ProductionTimeLevel = left + 1;
        // Reported after the setter has run, so the event carries the new level and listeners have
        // already been called.
        ReportPurchase(UpgradeAnalyticsEvent.UpgradeProductionTime(this, _productionTimeLevel));
    }

    public void Reset()
    {
        _productionTimeLevel = 0;
        _capacityLevel = 0;
    }

    /// <summary>
    /// Raises no level change, so anything that shows these levels must be refreshed by the caller.
    /// </summary>
    public void Load(SaveStationUpgrades save)
    {
        _productionTimeLevel = save.levelProductionTime;
        _capacityLevel = save.levelCapacity;
    }

    public SaveStationUpgrades Save() => new()
    {
        guid = UniqueId,
        levelProductionTime = _productionTimeLevel,
        levelCapacity = _capacityLevel,
    };

    private static float ValueOf(List<ValueLevel>? track, UpgradeChannel channel, int level)
    {
        // A missing or empty track gives the neutral multiplier 1, and Step never has to clamp
        // against an empty list.
        if (track is null || track.Count == 0) return 1f;
        return Step(track, level)[channel];
    }

    private static int PriceOf(List<ValueLevel>? track, int level)
    {
        // The price sits on the step being left, so the last entry's is not returned: with three
        // entries, levels 0 and 1 give their prices and level 2 gives −1.
        if (track is null || level < 0 || level >= track.Count - 1) return -1;
        return track[level].Price;
    }

    private static bool CanAdvance(List<ValueLevel>? track, int level, int amount)
    {
        var price = PriceOf(track, level);
        // The sign test must stay, since −1 would otherwise count as affordable for any amount of
        // zero or more; a price of 0 is a valid free step.
        return price >= 0 && amount >= price;
    }
}
