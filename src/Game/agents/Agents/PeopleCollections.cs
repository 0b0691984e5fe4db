using System.Globalization;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The looks a spawner draws its guests from, preferring looks that handle a product of the order.</summary>
public class PeopleCollections : GuidAsset
{
    public const string DefinitionNotFound = "Agent def not found";

    public List<AgentDefinition> Agents = new();

    /// <summary>The looks naming the product in their allowed products; without any, the looks that allow every product.</summary>
    public List<AgentDefinition> GetAgentsWithAllowedProduct(ProductDef? productDef)
    {
        var result = new List<AgentDefinition>();
        if (Agents is null) return result;
        for (var i = 0; i < Agents.Count; i++)
            if (Agents[i] is { } look && look.AllowedProducts is { } allowed && allowed.Contains(productDef!)) result.Add(look);
        if (result.Count > 0) return result;
        for (var i = 0; i < Agents.Count; i++)
            if (Agents[i] is { } look && (look.AllowedProducts is null || look.AllowedProducts.Count == 0)) result.Add(look);
        return result;
    }

    public AgentDefinition? GetRandomAgent(ProductDef? productDef)
    {
        // The same draw over the same looks as the list above, gathered in a list kept for it: a spawn allocates nothing.
        var choices = Choices;
        choices.Clear();
        if (Agents is not null)
        {
            for (var i = 0; i < Agents.Count; i++)
                if (Agents[i] is { } look && look.AllowedProducts is { } allowed && allowed.Contains(productDef!)) choices.Add(look);
            if (choices.Count == 0)
                for (var i = 0; i < Agents.Count; i++)
                    if (Agents[i] is { } look && (look.AllowedProducts is null || look.AllowedProducts.Count == 0)) choices.Add(look);
        }
        var chosen = Utilities.GetRandom(choices);
        choices.Clear();
        return chosen;
    }

    private static readonly List<AgentDefinition> Choices = new();

    public AgentDefinition? GetRandomAgent(Order? order)
    {
        var line = order is null ? null : Utilities.GetRandom(order.ProductsOrder);
        return line is null ? GetRandomAgent() : GetRandomAgent(line.Product);
    }

    public AgentDefinition? GetRandomAgent() => Utilities.GetRandom(Agents);

    /// <summary>
    /// World start: every definition back to its first steps, then the saved steps of each record's definition;
    /// a record naming no definition of this collection is logged and skipped.
    /// </summary>
    public void LoadLevels(List<SaveAgentDefinition>? saved)
    {
        if (Agents is null) return;
        for (var i = 0; i < Agents.Count; i++) Agents[i]?.ResetValues();
        if (saved is null) return;
        for (var i = 0; i < saved.Count; i++)
        {
            var definition = Find(saved[i].hash);
            if (definition is null)
            {
                Log.Info(DefinitionNotFound);
                continue;
            }
            definition.Load(saved[i]);
        }
    }

    /// <summary>The saved steps of every definition of the collection, in collection order.</summary>
    public List<SaveAgentDefinition> SaveLevels()
    {
        var result = new List<SaveAgentDefinition>();
        if (Agents is null) return result;
        for (var i = 0; i < Agents.Count; i++)
            if (Agents[i] is { } definition) result.Add(definition.Save());
        return result;
    }

    private AgentDefinition? Find(string? hash)
    {
        for (var i = 0; i < Agents.Count; i++)
            if (Agents[i] is { } definition && string.Compare(definition.UniqueId, hash, StringComparison.InvariantCulture) == 0)
                return definition;
        return null;
    }
}
