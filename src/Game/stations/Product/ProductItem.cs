using System.Globalization;

namespace Vantrel.Idle;

/// <summary>One order line: a kind, how many are wanted, and whether the shelf hands over all it has.</summary>
[Serializable]
public class ProductItem
{
    public ProductDef? Product;
    public int Count;
    public bool All;

    public override string ToString() => string.Format(CultureInfo.CurrentCulture, "{0}: {1}", Product, Count);
}
