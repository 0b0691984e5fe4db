/*
 * Carries the authored values of one station level and answers the questions asked of them: who
 * may pick up, drop or act, which products fit, how many, and how long production takes.
 * Permissions are bit masks tested by IsAllowed. Capacity and production time start from the
 * authored numbers and are scaled by the upgrade track, if there is one, on each call, so a bought
 * step counts at once. Products are compared by reference, with a wildcard product as the special
 * case.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One level of a station: its model, price, permissions, production, stocks, waiting line and workers.</summary>
[Serializable]
public class StationLevel
{
    private static readonly Color EditorGrey = new(0.5f, 0.5f, 0.5f);

    public List<Requirement>? RequirementsUpgrade;
    public StationModel? Model;
    public int RequiredXpLevel;
    public Vector3 UpgradeMarkerOffset;
    public bool AutoUpgrade;
    public int UpgradeCost = 10;
    public string UpgradeTitle = "Upgrade";
    public Sprite? upgradeIcon;
    public int UpgradeXpGain;
    public StationUpgradeDef? Upgrades;
    public StationUpgradeDef.UpgradeChannel UpgradeChannel;
    public bool FocusOnEnabled;
    public string? MessageOnEnabled;
    public bool ShowArrow;
    public bool HideArrowIfNotEnoughMoney;
    public AgentType PickupEnabledFor;
    public AgentType DropEnabledFor;
    public AgentType ActionEnabledFor;
    public bool ProcessActivationRequired;
    public float GuestProcessingTime = 0.1f;
    public int MoneyPerItem;
    /// <summary>
    /// Seconds per production. A level with production items needs more than 0 here;
    /// StationDefBounds.Repair replaces zero, negative and NaN values with 1.
    /// </summary>
    public float ProductionTime;
    public float ProductionCoolDown;
    public List<ProductEntity>? ProductionResourceItems;
    public List<ProductEntity>? ProductionItems;
    public CapacityDisplay CapacityDisplay = CapacityDisplay.ICON | CapacityDisplay.PROGRESS;
    public List<ProductEntity>? Stocks;
    public bool QueueLimit;
    public int QueueMaxAgentCount;
    public int QueueThreshold = 1;
    public int WorkerCount;
    public AgentDefinition? WorkerDefinition;

    /// <summary>A kind is allowed when every one of its bits is in the mask: NONE passes every mask.</summary>
    public static bool IsAllowed(AgentType type, AgentType mask) => (type & mask) == type;

    public bool CanAction(AgentType type) => IsAllowed(type, ActionEnabledFor);

    public bool CanPickup(AgentType type) => IsAllowed(type, PickupEnabledFor);

    /// <summary>
    /// Asking for the wildcard product needs only the permission. A specific product must have its
    /// own stock entry, as HasStock does not count a wildcard entry as a match.
    /// </summary>
    public bool CanPickup(ProductDef product, AgentType type) =>
        IsAllowed(type, PickupEnabledFor) && (product.IsAny || HasStock(product));

    /// <summary>
    /// A null product asks the general question whether this kind of agent may drop here at all.
    /// </summary>
    public bool CanDrop(ProductDef? product, AgentType type) =>
        IsAllowed(type, DropEnabledFor) && (product is null || product.IsAny || HasStock(product));

    public bool Accepts(ProductDef? product)
    {
        if (Stocks is null) return false;
        for (var i = 0; i < Stocks.Count; i++)
        {
            var stocked = Stocks[i]?.Product;
            // Entries without a product are skipped, so a null argument cannot match an empty
            // entry; only a wildcard entry accepts it.
            if (stocked is null) continue;
            if (stocked.IsAny || ReferenceEquals(stocked, product)) return true;
        }
        return false;
    }

    private bool HasStock(ProductDef product)
    {
        if (Stocks is null) return false;
        for (var i = 0; i < Stocks.Count; i++)
            if (ReferenceEquals(Stocks[i]?.Product, product)) return true;
        return false;
    }

    private float CapacityFactor => Upgrades is null ? 1f : Upgrades.GetCapacity(UpgradeChannel);

    /// <summary>
    /// Sums first and rounds once: stocks of 5 and 5 at factor 1.5 give 15, whereas rounding each
    /// 7.5 to 8 would give 16.
    /// </summary>
    public int GetTotalCapacity()
    {
        if (Stocks is null) return 0;
        var sum = 0;
        for (var i = 0; i < Stocks.Count; i++) sum += Stocks[i]?.Amount ?? 0;
        return RoundHalfEven(sum * CapacityFactor);
    }

    public int GetCapacity(ProductDef? product)
    {
        if (product is null || Stocks is null) return 0;
        var any = ControllerGame.Level?.ProductCollection?.ProductAny;
        // The whole list is searched for the wildcard before any exact match, so its place in the
        // list does not matter. When it is stocked, each product may fill the total capacity.
        if (any is not null)
            for (var i = 0; i < Stocks.Count; i++)
                if (ReferenceEquals(Stocks[i]?.Product, any)) return GetTotalCapacity();
        for (var i = 0; i < Stocks.Count; i++)
        {
            var entry = Stocks[i];
            if (entry is null || !ReferenceEquals(entry.Product, product)) continue;
            // The first entry of the product decides. At factor 1.5 an amount of 5 gives 7.5 and
            // so 8, while 3 gives 4.5 and so 4.
            return RoundHalfEven(entry.Amount * CapacityFactor);
        }
        return 0;
    }

    /// <summary>
    /// The track's value is a multiplier, so smaller is faster: 4 seconds at 0.5 become 2.
    /// </summary>
    public float GetProductionTime() =>
        Upgrades is null ? ProductionTime : ProductionTime * Upgrades.GetProductionTime(UpgradeChannel);

    public float GetProductionCoolDown() => ProductionCoolDown;

    public ProductDef? GetProductionProduct() => RandomProduct(ProductionItems);

    public ProductDef? GetRandomStockProduct() => RandomProduct(Stocks);

    /// <summary>
    /// Gives null when no entry was picked or the picked one names no product, so callers must be
    /// ready for no product.
    /// </summary>
    private static ProductDef? RandomProduct(List<ProductEntity>? list) => Utilities.GetRandom(list)?.Product;

    /// <summary>Integer results of float formulas round half to even.</summary>
    public static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Grey needs both masks to be NONE; one open permission is enough for the colour.
    /// </summary>
    public Color GetInteractionColor() =>
        PickupEnabledFor != AgentType.NONE || DropEnabledFor != AgentType.NONE ? new Color(0, 1, 1) : EditorGrey;

    public Color GetProductionColor() => ProductionTime > 0 ? new Color(1, 0, 0) : EditorGrey;

    public Color GetShelfColor() => Stocks is { Count: > 0 } ? new Color(1, 0, 1) : EditorGrey;

    /// <summary>
    /// Follows the QueueLimit switch alone, whatever number QueueMaxAgentCount holds.
    /// </summary>
    public Color GetQueueColor() => QueueLimit ? new Color(0, 1, 1) : EditorGrey;

    public Color GetWorkerColor() => WorkerCount > 0 ? new Color(1, 0.92156863f, 0.015686275f) : EditorGrey;
}
