/*
 * Holds the station's boosts and works their factors into production time, cool-down and stock
 * counts on every read, so a change in the list counts from the next read. The first boost added
 * raises the model's begin event, and a removal that leaves the list empty raises its end event.
 * An owner's boosts all leave together.
 */
using Engine;

namespace Vantrel.Idle;

public partial class Station
{
    /// <summary>A boost on the station and the quest that put it there (compared by identity).</summary>
    public struct BoostItem
    {
        public StationBoostDef Boost;
        public object? Owner;

        public BoostItem(StationBoostDef boost, object? owner)
        {
            Boost = boost;
            Owner = owner;
        }
    }

    public void AddBoost(StationBoostDef boostDef, object? owner)
    {
        Boosts ??= new List<BoostItem>();
        if (Boosts.Count == 0)
        {
            if (Model.IsAlive()) Model!.OnBoostBegin.Invoke();
            Log.Info("Begin boost", this);
        }
        Boosts.Add(new BoostItem(boostDef, owner));
    }

    public void RemoveBoosts(object? owner)
    {
        if (Boosts is null) return;
        // Runs backwards so that a removal does not shift entries still to be checked.
        for (var i = Boosts.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Boosts[i].Owner, owner)) Boosts.RemoveAt(i);
        if (Boosts.Count > 0) return;
        if (Model.IsAlive()) Model!.OnBoostEnd.Invoke();
        Log.Info("End boost", this);
    }

    /// <summary>
    /// Zero without a level, which keeps TryToProduce from starting.
    /// </summary>
    public float ProductionTime => (CurrentLevel?.GetProductionTime() ?? 0f) * BoostFactor(BoostKind.ProductionTime);

    public float ProductionCoolDown => (CurrentLevel?.GetProductionCoolDown() ?? 0f) * BoostFactor(BoostKind.CoolDown);

    public int GetStockCount(ProductDef? product) =>
        StationLevel.RoundHalfEven((CurrentLevel?.GetCapacity(product) ?? 0) * BoostFactor(BoostKind.StockSize));

    /// <summary>
    /// Rounds once, after scaling the total: a total of 6 at factor 1.1 gives 7, while two products
    /// of 3 give 3 each.
    /// </summary>
    public int GetTotalStockCount() =>
        StationLevel.RoundHalfEven((CurrentLevel?.GetTotalCapacity() ?? 0) * BoostFactor(BoostKind.StockSize));

    private enum BoostKind
    {
        ProductionTime,
        CoolDown,
        StockSize,
    }

    /// <summary>
    /// Factors multiply: two of 0.5 give 0.25, and no boosts give 1.
    /// </summary>
    private float BoostFactor(BoostKind kind)
    {
        var factor = 1f;
        if (Boosts is null) return factor;
        for (var i = 0; i < Boosts.Count; i++)
        {
            var boost = Boosts[i].Boost;
            if (boost is null) continue;
            factor *= kind switch
            {
                BoostKind.ProductionTime => boost.ProductionTimeFactor,
                BoostKind.CoolDown => boost.ProductionCoolDownFactor,
                _ => boost.StockSizeFactor,
            };
        }
        return factor;
    }
}
