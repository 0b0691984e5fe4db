using Engine;

namespace Vantrel.Idle;

/// <summary>A road's truck spawner: the first passing count rule caps the road, the first passing load rule fills the truck.</summary>
public class TruckSpawn : GuidAsset
{
    public TruckCollection? TruckCollection;
    public Range SpawnInterval = new(2f, 2f, true);
    public List<SpawnCount> Count = new();
    public List<SpawnItem> Order = new();

    /// <summary>The first count rule that passes; rules are never used up here.</summary>
    public SpawnCount? GetSpawnCount(Stats? stats)
    {
        if (Count is null) return null;
        for (var i = 0; i < Count.Count; i++)
            if (Count[i] is { } rule && rule.IsPassed(stats)) return rule;
        return null;
    }

    /// <summary>The first load rule that passes, with its index set.</summary>
    public SpawnItem? GetSpawnOrder(Stats? stats)
    {
        if (Order is null) return null;
        for (var i = 0; i < Order.Count; i++)
        {
            if (Order[i] is not { } item || !item.IsPassed(stats)) continue;
            item.Idx = i;
            return item;
        }
        return null;
    }
}
