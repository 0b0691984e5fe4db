using System.Globalization;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One line of a guest rule's recipe: a fixed part of every order (count), a weighted extra (weight), or both.</summary>
[Serializable]
public class SpawnOrderItem : IWeighted
{
    public ProductDef? Product;
    public int Count;
    public bool All;
    public int weight;

    public int Weight => weight;

    public override string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "[SpawnOrderItem] Product: {0}, Count: {1}, Weight: {2}", Product, Count, weight);
}
