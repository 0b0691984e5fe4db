namespace Vantrel.Utils;

/// <summary>An authored list of weighted text ids.</summary>
[Serializable]
public class WeightedList
{
    public List<Item> items = new();

    [Serializable]
    public struct Item : IWeighted
    {
        public string id;
        public int weight;

        public readonly int Weight => weight;
    }

    /// <summary>The id of a weighted draw over the items; null for an empty list.</summary>
    public string? GetRandom() => items.Count == 0 ? null : Utilities.GetRandomFromWeights(items, 0).id;

    public int GetWeightSum() => Utilities.GetWeightSum(items);
}
