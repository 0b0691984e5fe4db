/*
 * Holds one guest rule as data and turns its recipe into an order. IsPassed tests the
 * requirements, and GetOrder hands the recipe to GetOrderFromList, which filters the lines by
 * available product, adds the fixed ones, then fills up to a random total with weighted picks. The
 * three-argument overload does the work and can refill an order the caller owns. IsConsumed and
 * HasPassedInLastPoll are flags this class does not raise itself; it clears the first and shows
 * both as a colour.
 */
using System.Globalization;
using System.Text;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A guest rule: which look, what order, how patient, and whether the guest visits a desk and pays.</summary>
[Serializable]
public class SpawnItem
{
    public const string CannotCreateOrder = "Cannot create order from Spawn (no products available): ";

    [NotContent] public int Idx;
    public string? guid = Guid.NewGuid().ToString();
    public ConsumeType Consume = ConsumeType.NONE;
    public List<Requirement>? Requirements;
    public bool UseOrder = true;
    public bool PayForOrder = true;
    public bool VisitDesk = true;
    public StationTag? OverrideDeskTag;
    public RangeInt OrderTotalItems = new(1, 1, true);
    /// <summary>
    /// A drawn value of 0, the default, means no limit on distinct products.
    /// </summary>
    public RangeInt OrderDistinctItems = new(0, 0, true);
    public List<SpawnOrderItem> Order = new();
    public string? Description;
    public ProductExchange? ExchangeRateOverride;
    public AgentDefinition? AgentOverride;
    public float PatienceInQueue;
    public int PatienceQueueWait = -1;
    public Range SnoozeDuration = new(2f, 2f, true);
    public bool UseFocusTriggers;
    public TriggerTag? FocusTriggerFilter;
    public string? FocusMessage;
    public float FocusTime = 2f;
    public float timeExecuted = -1f;
    [NotContent] public bool IsConsumed;
    [NotContent] public bool HasPassedInLastPoll;

    public bool IsPassed(Stats? stats) =>
        Requirement.AllPassed(Requirements, stats, timeExecuted, Requirement.EvaluatorSource.SPAWNER);

    /// <summary>An order from the recipe; a null set offers every product.</summary>
    public Order? GetOrder(HashSet<ProductDef>? productsAvailable) => GetOrderFromList(Order, productsAvailable);

    /// <summary>
    /// The fixed lines, then (total − fixed) extras drawn by weight from the shuffled candidates, at most
    /// <see cref="OrderDistinctItems"/> products in all; none, logged, when nothing survives.
    /// </summary>
    public Order? GetOrderFromList(List<SpawnOrderItem>? orderList, HashSet<ProductDef>? productsAvailable) =>
        GetOrderFromList(orderList, productsAvailable, null);

    /// <summary>As <see cref="GetOrderFromList(List{SpawnOrderItem}, HashSet{ProductDef})"/>, filling <paramref name="into"/> (emptied first) when given.</summary>
    public Order? GetOrderFromList(List<SpawnOrderItem>? orderList, HashSet<ProductDef>? productsAvailable, Order? into)
    {
        var order = into ?? new Order();
        // A reused order is emptied even when the result is null, so callers must go by the return
        // value, not by what they passed in.
        into?.Clear();
        var candidates = ListPool<SpawnOrderItem>.Get();
        var fixedTotal = 0;
        if (orderList is not null)
        {
            for (var i = 0; i < orderList.Count; i++)
            {
                var line = orderList[i];
                if (line is null) continue;
                if (productsAvailable is not null && (line.Product is null || !productsAvailable.Contains(line.Product))) continue;
                if (line.weight > 0) candidates.Add(line);
                if (line.Count <= 0) continue;
                order.Add(line.Product, line.Count, line.All);
                fixedTotal += line.Count;
            }
        }

        // The limit below cuts from the end of the list, so without this shuffle it would keep
        // dropping the same last lines of the recipe.
        Utilities.Shuffle(candidates);
        var total = OrderTotalItems.GetRandom(true);
        var distinct = OrderDistinctItems.GetRandom(true);
        if (distinct > 0)
        {
            // With 4 candidates, 1 entry already in the order and a limit of 3, two candidates go
            // and two stay. Fixed lines are not cut, even when they alone exceed the limit.
            var remove = candidates.Count + order.ProductsOrder.Count - distinct;
            while (remove > 0 && candidates.Count > 0)
            {
                candidates.RemoveAt(candidates.Count - 1);
                remove--;
            }
        }
        if (total > fixedTotal && candidates.Count > 0)
        {
            // Summed after the cut, since the picks must be weighed over the candidates that
            // remain. Nothing is taken out between picks, so one product can come up several
            // times: a total of 5 with 2 fixed gives 3 picks of one unit.
            var weightSum = Utilities.GetWeightSum(candidates);
            for (var n = fixedTotal; n < total; n++)
            {
                var extra = Utilities.GetRandomFromWeights(candidates, weightSum)!;
                order.Add(extra.Product, 1, extra.All);
            }
        }
        ListPool<SpawnOrderItem>.Release(candidates);

        if (order.ProductsOrder.Count > 0)
        {
            order.ShuffleOrder();
            return order;
        }
        Log.Info(CannotCreateOrder + Description);
        return null;
    }

    public void Unconsume() => IsConsumed = false;

    public string GetTitle(int index) => string.Format(CultureInfo.CurrentCulture, "{0} : {1}", index, Description);

    public Color GetInspectorColor()
    {
        // Consumed is tested first, so red wins over green; the last colour has alpha 0 and is
        // invisible.
        if (IsConsumed) return new Color(1f, 0f, 0f, 1f);
        return HasPassedInLastPoll ? new Color(0f, 1f, 0f, 1f) : new Color(0f, 0f, 0f, 0f);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("## Spawn Item: ").Append(Description).Append('\n');
        if (Order is not null)
            for (var i = 0; i < Order.Count; i++) text.Append(Order[i]).Append('\n');
        return text.ToString();
    }
}
