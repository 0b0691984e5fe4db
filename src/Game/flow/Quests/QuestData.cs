using Engine;

namespace Vantrel.Idle;

/// <summary>A running quest as its guests see it: their orders, the rule they came by and the products they were given.</summary>
public class QuestData
{
    public const string NoSpawnOrderItem = "#Spawn# No Spawn Order Item found. Skipping Spawning Guest!!!";
    public const string CannotCreateOrder = "#Spawn# Cannot create order for quest spawn: ";
    public const string UnknownProduct = "#Quests# Order of an unknown product, skipped: ";

    /// <summary>Raised by nothing today; the interface row listens to it.</summary>
    public event Action? OnChanged;

    public QuestDef? Def;
    public bool Completed;
    public DateTime timeStarted;
    public int productTransferCount;
    public int productTransferCountTotal;
    public List<Order> Orders = new();
    public SpawnItem? SpawnItem;

    /// <summary>What guests who left unserved, or never came, were still owed; any at all fails the crisis.</summary>
    public int productTransferForgiven;

    internal int ChangedListenerCount => OnChanged?.GetInvocationList().Length ?? 0;

    /// <summary>One order per guest the spawner's count rule allows, all from its first passing guest rule.</summary>
    public void BuildOrders(Stats? stats)
    {
        productTransferCountTotal = 0;
        var spawning = Def?.Spawning;
        var count = spawning?.GetSpawnCount(stats);
        Orders.Clear();
        SpawnItem = spawning?.GetSpawnItem(stats);
        if (SpawnItem is null)
        {
            Log.Warning(NoSpawnOrderItem);
            return;
        }
        if (count is null) return;
        var unknownSaid = false;
        for (var i = 0; i < count.MaxCount; i++)
        {
            var made = SpawnItem.GetOrder(null);
            var order = WithoutUnknownProducts(made, ref unknownSaid);
            if (order is null)
            {
                // an order emptied of its unknown products was said once already
                if (made is null || made.ProductsOrder.Count > 0) Log.Warning(CannotCreateOrder + i);
                continue;
            }
            Orders.Add(order);
            productTransferCountTotal += order.TotalProductCount();
        }
    }

    // An unknown product can never be handed over, so its line would hold the quest open for good; said once a quest.
    private Order? WithoutUnknownProducts(Order? order, ref bool said)
    {
        if (order is null) return null;
        for (var n = order.ProductsOrder.Count - 1; n >= 0; n--)
        {
            if (order.ProductsOrder[n]?.Product is not null) continue;
            if (!said) Log.Warning(UnknownProduct + Def);
            said = true;
            order.ProductsOrder.RemoveAt(n);
        }
        return order.ProductsOrder.Count > 0 ? order : null;
    }

    public bool TryToComplete(Stats? stats) => productTransferCount >= productTransferCountTotal;

    /// <summary>A guest that will never be handed the rest of its order no longer holds the quest open.</summary>
    public void ForgiveOwed(int owed)
    {
        if (owed <= 0 || Completed) return;
        productTransferCountTotal = Math.Max(0, productTransferCountTotal - owed);
        productTransferForgiven += owed;
    }

    /// <summary>Some guest went home without all it was owed: the crisis ends but pays nothing.</summary>
    public bool Failed => productTransferForgiven > 0;

    /// <summary>Progress from 0 to 1; 0 for a quest without orders.</summary>
    public float Progress => productTransferCountTotal <= 0 ? 0f : Math.Clamp((float)productTransferCount / productTransferCountTotal, 0f, 1f);
}
