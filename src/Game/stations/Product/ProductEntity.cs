using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A product kind with an amount; drawn from by the amount as its weight.</summary>
[Serializable]
public class ProductEntity : IWeighted
{
    public ProductDef? Product;
    public int Amount = 1;

    public int Weight => Amount;
}
