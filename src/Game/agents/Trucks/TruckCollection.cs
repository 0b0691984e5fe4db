using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The kinds of truck a road's spawner may send.</summary>
public class TruckCollection : GuidAsset
{
    public List<TruckDefinition> Trucks = new();

    /// <summary>A new list of the kinds that carry the product, in collection order.</summary>
    public List<TruckDefinition> GetFromProduct(ProductDef? product)
    {
        var found = new List<TruckDefinition>();
        for (var i = 0; i < Trucks.Count; i++)
        {
            var truck = Trucks[i];
            if (truck?.AllowedProducts is { } allowed && product is not null && allowed.Contains(product)) found.Add(truck);
        }
        return found;
    }

    public TruckDefinition? GetRandom() => Utilities.GetRandom(Trucks);
}
