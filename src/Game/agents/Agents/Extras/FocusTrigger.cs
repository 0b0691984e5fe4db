using Engine;

namespace Vantrel.Idle;

/// <summary>A place in the world where guests of some spawn rules stop for their character-change show.</summary>
public class FocusTrigger : Component
{
    public List<TriggerTag> Tags = new();

    /// <summary>No filter always matches; a filter needs to be among the tags.</summary>
    public bool HasTag(TriggerTag? tag)
    {
        if (tag is null) return true;
        return Tags is not null && Tags.Contains(tag);
    }

    public void Trigger(Agent? agent, TriggerTag? filter)
    {
        if (!agent.IsAlive() || agent!.SpawnItem is not { } rule || !HasTag(filter)) return;
        if (agent.AgentAI?.Activity is AgentAI.AIActivity.EXIT or AgentAI.AIActivity.COMPLETE) return;
        agent.ChangeCharacter(null, null);
        if (!string.IsNullOrEmpty(rule.FocusMessage)) ControllerGame.Messages?.AddMessage(rule.FocusMessage);
    }
}
