using Engine;

namespace Vantrel.Idle;

/// <summary>One kind of walker: its look, its pick-up timing and its two bought tracks (speed and capacity).</summary>
public class AgentDefinition : UpgradableDef
{
    /// <summary>One step of a track: its value, and the price and experience of leaving it for the next.</summary>
    [Serializable]
    public class ValueLevel
    {
        public float Value;
        public int Price;
        public int XpGain;
    }

    public string? Id;
    public string Title = "Worker";
    public Sprite? Icon;
    public SceneObject? Template;
    public AgentAI? AgentAI;
    public AgentBubbleCollection? BubbleCollection;
    public bool ShowHandledProductsInUpgradeDialog;
    public bool UsePickupCurve;
    public float PickupTime = 0.06f;
    public Curve PickupTimeCurve = Curve.Linear(0f, 0.06f, 1f, 0.06f);
    public List<ProductDef> AllowedProducts = new();
    public UpgradablePropertyDef? CapacityProperty;
    public string? CapacityTaskObjectId;
    public List<ValueLevel>? CapacityLevels;
    public UpgradablePropertyDef? SpeedProperty;
    public string? SpeedTaskObjectId;
    public List<ValueLevel>? SpeedLevels;

    private int _speedLevel;
    private int _capacityLevel;

    // The walkers of this kind told of its level changes through one listener, so a walker coming in adds no delegate.
    private readonly List<Agent> _walkers = new();
    private readonly List<Agent> _telling = new();
    private Action? _tellWalkers;

    /// <summary>Has <paramref name="agent"/> told of this kind's level changes until <see cref="StopTelling"/>.</summary>
    internal void Tell(Agent agent)
    {
        if (_walkers.Contains(agent)) return;
        _walkers.Add(agent);
        if (_tellWalkers is null) OnLevelChanged += _tellWalkers = TellWalkers;
    }

    internal void StopTelling(Agent agent) => _walkers.Remove(agent);

    private void TellWalkers()
    {
        // Over a copy: a walker told may come or go meanwhile (a change told from inside one takes its own copy).
        var telling = _telling.Count == 0 ? _telling : new List<Agent>();
        telling.AddRange(_walkers);
        try
        {
            for (var i = 0; i < telling.Count; i++)
                if (_walkers.Contains(telling[i])) telling[i].OnDefinitionLevelChanged();
        }
        finally
        {
            telling.Clear();
        }
    }

    public int SpeedLevel
    {
        get => _speedLevel;
        set
        {
            _speedLevel = value;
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

    /// <summary>The price of the next speed step; −1 at the last step.</summary>
    public int SpeedUpgradePrice => PriceOf(SpeedLevels, _speedLevel);

    /// <summary>The price of the next capacity step; −1 at the last step.</summary>
    public int CapacityUpgradePrice => PriceOf(CapacityLevels, _capacityLevel);

    public float SpeedFactor => GetSpeedFactor(_speedLevel);

    public int CarryCapacity => GetCarryCapacity(_capacityLevel);

    /// <summary>The walking-speed factor of a level, clamped to the table; 1 without a table.</summary>
    public float GetSpeedFactor(int level) => SpeedLevels is { Count: > 0 } track ? Step(track, level).Value : 1f;

    /// <summary>The carrying capacity of a level, clamped to the table, fraction dropped; 0 without a table.</summary>
    public int GetCarryCapacity(int level) => CapacityLevels is { Count: > 0 } track ? (int)Step(track, level).Value : 0;

    /// <summary>The station's time per product picked up; the curve runs over how full the carrier will be.</summary>
    public float GetPickupTime(int pickupCount)
    {
        if (!UsePickupCurve) return PickupTime;
        var capacity = CarryCapacity;
        // Without a capacity there is no fraction to read; the curve's start stands in.
        var fraction = capacity > 0 ? (float)pickupCount / capacity : 0f;
        return PickupTimeCurve.Evaluate(fraction);
    }

    /// <summary>Unlocked for the player's current look and for kinds a live agent of the world uses.</summary>
    public override bool IsLocked =>
        ControllerGame.Player?.Definition != this && !(ControllerGame.AgentManager?.HasAgent(this) ?? false);

    public override bool CanUpgradeWithAmount(int amount) =>
        CanAdvance(SpeedLevels, _speedLevel, amount) || CanAdvance(CapacityLevels, _capacityLevel, amount);

    public void OnUpgradeSpeed(bool success, RectTransform? source)
    {
        if (!success || SpeedLevels is not { Count: > 0 } track) return;
        var left = _speedLevel;
        AddXp(Step(track, left).XpGain, source);
        SpeedLevel = left + 1;
        ReportPurchase(UpgradeAnalyticsEvent.UpgradeSpeed(this, _speedLevel));
    }

    public void OnUpgradeCapacity(bool success, RectTransform? source)
    {
        if (!success || CapacityLevels is not { Count: > 0 } track) return;
        var left = _capacityLevel;
        AddXp(Step(track, left).XpGain, source);
        CapacityLevel = left + 1;
        ReportPurchase(UpgradeAnalyticsEvent.UpgradeCapacity(this, _capacityLevel));
    }

    /// <summary>Both tracks back to their first step, without telling anyone (world start, before the save loads).</summary>
    public void ResetValues()
    {
        _speedLevel = 0;
        _capacityLevel = 0;
    }

    public void Load(SaveAgentDefinition save)
    {
        _speedLevel = save.levelSpeed;
        _capacityLevel = save.levelCapacity;
    }

    public SaveAgentDefinition Save() => new()
    {
        hash = UniqueId,
        levelSpeed = _speedLevel,
        levelCapacity = _capacityLevel,
    };

    private static int PriceOf(List<ValueLevel>? track, int level)
    {
        if (track is null || level < 0 || level >= track.Count - 1) return -1;
        return track[level].Price;
    }

    private static bool CanAdvance(List<ValueLevel>? track, int level, int amount)
    {
        var price = PriceOf(track, level);
        return price >= 0 && amount >= price;
    }
}
