using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The kinds of truck a road's spawner may send.</summary>
public class TruckCollection : GuidAsset
{
    public List<TruckDefinition> Trucks = new();

    /// <summary>A new list of the kinds that carry the product, in collection order.</summary>
    public List<TruckDefinition> GetFromProduct(ProductDef? product) => GetFromProduct(product, new List<TruckDefinition>());

    /// <summary>As <see cref="GetFromProduct(ProductDef)"/>, added to <paramref name="found"/>.</summary>
    public List<TruckDefinition> GetFromProduct(ProductDef? product, List<TruckDefinition> found)
    {
        for (var i = 0; i < Trucks.Count; i++)
        {
            var truck = Trucks[i];
            if (truck?.AllowedProducts is { } allowed && product is not null && allowed.Contains(product)) found.Add(truck);
        }
        return found;
    }

    public TruckDefinition? GetRandom() => Utilities.GetRandom(Trucks);
}
