/*
 * Finds a product kind by its id or by one of two flags, walking Products from the start, skipping
 * null entries and returning the first match or null. The flagged kinds are remembered once found;
 * id lookups scan anew each time.
 */
using System.Globalization;
using Engine;

namespace Vantrel.Idle;

/// <summary>The world's product kinds; list order is the search order of every lookup.</summary>
public class ProductCollection : DataAsset
{
    public List<ProductDef> Products = new();

    /// <summary>
    /// Only a hit is kept: a miss searches again on the next read, while a found kind stays even if
    /// Products changes.
    /// </summary>
    private ProductDef? _productAny;
    private ProductDef? _productMoney;

    public ProductDef? ProductAny => _productAny ??= Find(static p => p.IsAny);

    public ProductDef? ProductMoney => _productMoney ??= Find(static p => p.IsMoney);

    public ProductDef? GetProductDefiniton(string? guid)
    {
        if (Products is null || guid is null) return null;
        var compare = CultureInfo.CurrentCulture.CompareInfo;
        for (var i = 0; i < Products.Count; i++)
        {
            var product = Products[i];
            if (product is null) continue;
            if (compare.Compare(product.UniqueId, guid, CompareOptions.IgnoreCase) == 0) return product;
        }
        return null;
    }

    private ProductDef? Find(Func<ProductDef, bool> match)
    {
        if (Products is null) return null;
        for (var i = 0; i < Products.Count; i++)
            if (Products[i] is { } product && match(product)) return product;
        return null;
    }
}
