/*
 * Keeps a list of lines, each a kind with a count, and measures it against the products someone
 * carries. Matching is by reference to the definition object, through FindLine on the order's side
 * and CountCarried on the carried side. Add merges into an existing line, so an order filled only
 * through it has one line per kind. Clear moves the lines to a spare list that Add draws from
 * first, so line objects outlive the contents they held.
 */
using System.Text;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// A guest's (or worker's) list of wanted kinds. Kinds compare by the definition object; the wildcard kind
/// means nothing special here and only matches itself.
/// </summary>
[Serializable]
public class Order
{
    public List<ProductItem> ProductsOrder = new();

    // Scratch space of AcceptableProductCount; shared, so that call is not re-entrant.
    private static readonly Dictionary<ProductDef, int> _tempDict = new();
    private static readonly List<ProductDef> _tempOrder = new();

    public int TotalProductCount()
    {
        var total = 0;
        for (var i = 0; i < ProductsOrder.Count; i++) total += ProductsOrder[i].Count;
        return total;
    }

    /// <summary>
    /// Sums every line of the kind, where FindLine stops at the first; the two agree while a kind
    /// has one line.
    /// </summary>
    public int GetProductCount(ProductDef? productDef)
    {
        var total = 0;
        for (var i = 0; i < ProductsOrder.Count; i++)
            if (ReferenceEquals(ProductsOrder[i].Product, productDef)) total += ProductsOrder[i].Count;
        return total;
    }

    /// <summary>
    /// Tallies the carried products per kind, then caps each tally at that kind's line. Carrying 5
    /// of A and 2 of B against an order of 3 A and 4 B gives 3 + 2 = 5; a kind without a line adds
    /// nothing.
    /// </summary>
    public int AcceptableProductCount(List<Product>? products)
    {
        _tempDict.Clear();
        _tempOrder.Clear();
        if (products is null) return 0;
        for (var i = 0; i < products.Count; i++)
        {
            if (products[i]?.Definition is not { } kind) continue;
            if (_tempDict.TryGetValue(kind, out var n)) _tempDict[kind] = n + 1;
            else
            {
                _tempDict[kind] = 1;
                _tempOrder.Add(kind);
            }
        }
        var result = 0;
        for (var i = 0; i < _tempOrder.Count; i++)
        {
            var line = FindLine(_tempOrder[i]);
            if (line is not null) result += Math.Min(_tempDict[_tempOrder[i]], line.Count);
        }
        _tempOrder.Clear();
        return result;
    }

    /// <summary>
    /// Carrying more than the line asks for gives 0, not a negative count.
    /// </summary>
    public int GetMissingProductCount(ProductDef? productDef, List<Product>? productsCarried)
    {
        var line = FindLine(productDef);
        if (line is null) return 0;
        return Math.Max(0, line.Count - CountCarried(productDef, productsCarried));
    }

    /// <summary>
    /// The first short line in list order decides, so ShuffleOrder can change which kind comes out.
    /// </summary>
    public ProductDef? GetMissingProduct(List<Product>? productsCarried)
    {
        for (var i = 0; i < ProductsOrder.Count; i++)
        {
            var line = ProductsOrder[i];
            if (CountCarried(line.Product, productsCarried) < line.Count) return line.Product;
        }
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without emptying it; the entries are new objects, so changing
    /// them leaves the order alone.
    /// </summary>
    public void GetMissingProducts(List<Product>? productsCarried, List<ProductItem> productsMissing)
    {
        for (var i = 0; i < ProductsOrder.Count; i++)
        {
            var line = ProductsOrder[i];
            var carried = CountCarried(line.Product, productsCarried);
            if (carried < line.Count)
                productsMissing.Add(new ProductItem { Product = line.Product, Count = line.Count - carried, All = false });
        }
    }

    public void Add(ProductDef? product, int count, bool all)
    {
        var line = FindLine(product);
        if (line is null)
        {
            // Takes the last spare line, so removing it shifts nothing; all three fields are then
            // overwritten.
            line = _spareLines is { Count: > 0 } spare ? spare[^1] : new ProductItem();
            if (_spareLines is { Count: > 0 }) _spareLines.RemoveAt(_spareLines.Count - 1);
            line.Product = product;
            line.Count = all ? 1 : count;
            line.All = all;
            ProductsOrder.Add(line);
            return;
        }
        if (all)
        {
            // Asking for all discards the counted amount: 2 and then 3 more make 5, then all makes
            // it 1 with the flag set.
            line.All = true;
            line.Count = 1;
        }
        else
        {
            line.Count += count;
        }
    }

    // Lines of an emptied order, kept to be filled again.
    private List<ProductItem>? _spareLines;

    /// <summary>Empties the order to be filled again; its lines are kept for the next ones.</summary>
    public void Clear()
    {
        _spareLines ??= new List<ProductItem>();
        for (var i = 0; i < ProductsOrder.Count; i++)
        {
            var line = ProductsOrder[i];
            if (line is null) continue;
            // The line is blanked here and may be refilled for another kind, so a reference to it
            // must not be kept past this call.
            line.Product = null;
            line.Count = 0;
            line.All = false;
            _spareLines.Add(line);
        }
        // The lines now belong to the spare list; left here too, one could be refilled by Add
        // while still in the order.
        ProductsOrder.Clear();
    }

    public void ShuffleOrder() => Utilities.Shuffle(ProductsOrder);

    public SaveOrder GetSaveOrder()
    {
        var save = new SaveOrder
        {
            productGuids = new List<string>(ProductsOrder.Count),
            productCounts = new List<int>(ProductsOrder.Count),
            productAll = new List<bool>(ProductsOrder.Count),
        };
        for (var i = 0; i < ProductsOrder.Count; i++)
        {
            var line = ProductsOrder[i];
            // A line without a kind still writes an entry, as the three lists are matched by
            // index.
            save.productGuids.Add(line.Product?.UniqueId ?? string.Empty);
            save.productCounts.Add(line.Count);
            save.productAll.Add(line.All);
        }
        return save;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        for (var i = 0; i < ProductsOrder.Count; i++) text.Append(ProductsOrder[i]).Append('\n');
        return text.ToString();
    }

    private ProductItem? FindLine(ProductDef? product)
    {
        for (var i = 0; i < ProductsOrder.Count; i++)
            if (ReferenceEquals(ProductsOrder[i].Product, product)) return ProductsOrder[i];
        return null;
    }

    private static int CountCarried(ProductDef? product, List<Product>? carried)
    {
        if (carried is null) return 0;
        var n = 0;
        for (var i = 0; i < carried.Count; i++)
            if (carried[i] is { } p && ReferenceEquals(p.Definition, product)) n++;
        return n;
    }
}
