using Engine;

namespace Vantrel.Idle;

/// <summary>A value table that turns a list of products into a whole amount of money.</summary>
public class ProductExchange : DataAsset
{
    [Serializable]
    public struct ProductValue
    {
        public ProductDef? Product;
        public float ValuePerItem;
    }

    public float DefaultPerProduct;
    public List<ProductValue>? ExchangeRates;

    private Dictionary<ProductDef, float>? _rates;

    // The row count the cache was built from; rows without a kind or repeating one never enter the cache.
    private int _ratesRowCount = -1;
    private bool _warned;

    public int GetExchangeAmount(List<Product>? products)
    {
        var count = products?.Count ?? 0;
        if (ExchangeRates is null) return (int)MathF.Round(DefaultPerProduct * count, MidpointRounding.ToEven);

        _rates ??= new Dictionary<ProductDef, float>();
        if (_ratesRowCount != ExchangeRates.Count) RebuildRates();

        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            var kind = products![i]?.Definition;
            sum += kind is not null && _rates.TryGetValue(kind, out var value) ? value : DefaultPerProduct;
        }
        return (int)MathF.Round(sum, MidpointRounding.ToEven);
    }

    private void RebuildRates()
    {
        _rates!.Clear();
        var skipped = 0;
        for (var i = 0; i < ExchangeRates!.Count; i++)
        {
            var row = ExchangeRates[i];
            if (row.Product is null || !_rates.TryAdd(row.Product, row.ValuePerItem)) skipped++;
        }
        _ratesRowCount = ExchangeRates.Count;
        if (skipped == 0 || _warned) return;
        _warned = true;
        Log.Warning($"Value table {AssetPath}: {skipped} row(s) without a kind or naming a kind again are ignored; the first row of a kind counts");
    }
}
