using Engine;

namespace Vantrel.Idle;

/// <summary>The order set-up shared by the behaviours that fetch: one line of one product, as much as they can carry.</summary>
internal static class WorkerOrders
{
    /// <summary>
    /// What the hiring level's worker kind carries; a station level that hires nobody (or no station at all) leaves the
    /// agent's own kind to say.
    /// </summary>
    public static int CarryCapacity(Agent agent)
    {
        var hired = agent.OwnerStation.IsAlive() ? agent.OwnerStation!.CurrentLevel?.WorkerDefinition : null;
        if (hired is not null) return hired.CarryCapacity;
        return agent.Definition?.CarryCapacity ?? 0;
    }

    /// <summary>
    /// Gives an agent without an order a fresh gathering order of one line; true when it set one. The behaviour's
    /// last order, let go by then, is emptied and used again, so a worker that looks again and again makes no garbage.
    /// </summary>
    public static bool SetUp(AgentAI ai, Agent agent, ProductDef? product, ref Order? kept)
    {
        if (agent.Order is not null) return false;
        ai.Activity = AgentAI.AIActivity.GATHER;
        var order = kept ??= new Order();
        if (order.ProductsOrder is [{ } line])
        {
            line.Product = product;
            line.Count = CarryCapacity(agent);
            line.All = false;
        }
        else
        {
            order.ProductsOrder.Clear();
            order.Add(product, CarryCapacity(agent), false);
        }
        agent.Order = order;
        return true;
    }

    /// <summary>Throws away what the agent carries and its order, and starts gathering afresh.</summary>
    public static void StartOver(AgentAI ai)
    {
        var agent = ai.Agent;
        if (agent is null) return;
        if (agent.Carry.IsAlive()) agent.Carry!.DestroyProducts();
        agent.Order = null;
        ai.NewActivity(AgentAI.AIActivity.GATHER);
    }
}
