/*
 * Picks the product a worker should carry next. GetWorkerProduct walks the multi-shelves by
 * sub-station and then the stations by their own shelf; CountShortfall adds what each lacks to the
 * shared _temp list and subtracts what may be fetched there, and one of the remaining entries is
 * drawn by weight. Entries are recycled through _tempSpare, so calls must not overlap or come from
 * several threads.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

public partial class StationManager
{
    /// <summary>A product still missing where workers deliver, less what lies where they fetch; bigger shortfalls are likelier.</summary>
    public ProductDef? GetWorkerProduct(List<StationTag>? filterPickup, List<StationTag>? filterDrop, List<ProductDef>? filterProducts)
    {
        ClearTemp();
        for (var i = 0; i < _stations.Count; i++)
        {
            var parent = _stations[i];
            if (!parent.IsAlive() || parent.Process is not StationProcessMultishelf multishelf || parent.CurrentLevel?.Stocks is not { } stocks) continue;
            for (var j = 0; j < stocks.Count; j++)
            {
                // The sub-station supplies the shelf and level, while worker rights and filters
                // are still judged on the parent.
                var sub = multishelf.GetStation(stocks[j]?.Product);
                if (!sub.IsAlive() || sub!.CurrentLevel is null || !sub.Shelf.IsAlive()) continue;
                CountShortfall(parent, sub, filterPickup, filterDrop, filterProducts);
            }
        }
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            if (!station.IsAlive() || station.CurrentLevel is null || !station.Shelf.IsAlive()) continue;
            CountShortfall(station, station, filterPickup, filterDrop, filterProducts);
        }
        // Null when no shortfall is left. The product is read before ClearTemp empties the list.
        var chosen = _temp.Count == 0 ? null : Utilities.GetRandomFromWeights(_temp, 0)?.Product;
        ClearTemp();
        return chosen;
    }

    // Both steps are gated on the WORKER bit of the parent's drop mask, as content relies on.
    private void CountShortfall(Station parent, Station serving, List<StationTag>? filterPickup, List<StationTag>? filterDrop, List<ProductDef>? filterProducts)
    {
        if ((parent.CurrentLevel!.DropEnabledFor & AgentType.WORKER) == 0) return;
        if (filterDrop is not null && !PassesFilter(parent, filterDrop)) return;
        var level = serving.CurrentLevel!;
        var shelf = serving.Shelf!;
        if (level.Stocks is { } stocks)
        {
            for (var k = 0; k < stocks.Count; k++)
            {
                var product = stocks[k]?.Product;
                if (product is null || (filterProducts is not null && !filterProducts.Contains(product))) continue;
                // With a capacity of 10 and 3 on the shelf, 7 are missing; if the pickup filter
                // passes too, the loop below takes off the 3 and leaves 4.
                var missing = level.GetCapacity(product) - shelf.GetProductCount(product);
                if (missing > 0) AddTemp(product, missing);
            }
        }
        if (filterPickup is not null && !PassesFilter(parent, filterPickup)) return;
        // Runs backwards because RemoveAt shifts the later entries, which would make a forward
        // loop skip one.
        for (var k = _temp.Count - 1; k >= 0; k--)
        {
            _temp[k].Amount -= shelf.GetProductCount(_temp[k].Product);
            if (_temp[k].Amount >= 1) continue;
            _tempSpare.Add(_temp[k]);
            _temp.RemoveAt(k);
        }
    }

    /// <summary>
    /// Keeps one entry per product, matched by reference, so the shortfalls of several stations add
    /// up: 4 and 3 become 7.
    /// </summary>
    private void AddTemp(ProductDef product, int amount)
    {
        for (var i = 0; i < _temp.Count; i++)
        {
            if (!ReferenceEquals(_temp[i].Product, product)) continue;
            _temp[i].Amount += amount;
            return;
        }
        ProductEntity entry;
        if (_tempSpare.Count > 0)
        {
            entry = _tempSpare[^1];
            _tempSpare.RemoveAt(_tempSpare.Count - 1);
        }
        else
        {
            entry = new ProductEntity();
        }
        entry.Product = product;
        entry.Amount = amount;
        _temp.Add(entry);
    }

    private void ClearTemp()
    {
        _tempSpare.AddRange(_temp);
        _temp.Clear();
    }
}
