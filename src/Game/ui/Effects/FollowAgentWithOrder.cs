/*
 * Keeps one guest as the marker's target while that guest lacks the requested product, and
 * otherwise rescans the agent list each frame.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>Hovers a marker over the first guest still missing a product, until that guest has it all.</summary>
public class FollowAgentWithOrder : Component
{
    public ProductDef? RequestedProduct;
    public SceneObject? model;
    [NotContent] public Agent? target;

    protected override void Update()
    {
        // The current guest is kept even if one earlier in the list starts to lack the product:
        // with 2 missing it stays at 1 and is let go at 0.
        if (!target.IsAlive() || target!.GetMissingProductCount(RequestedProduct) <= 0) target = FindGuest();
        if (target is null)
        {
            if (model is not null && model.ActiveSelf) model.SetActive(false);
            return;
        }
        Transform.Position = target.Transform.Position;
        if (model is not null && !model.ActiveSelf) model.SetActive(true);
    }

    private Agent? FindGuest()
    {
        var people = ControllerGame.AgentManager?.People;
        if (people is null) return null;
        for (var i = 0; i < people.Count; i++)
        {
            var agent = people[i];
            if (agent.IsAlive() && agent.AgentType == AgentType.GUEST && agent.GetMissingProductCount(RequestedProduct) > 0) return agent;
        }
        return null;
    }
}
