/*
 * Belongs to the agent found among its parents in Awake, and passes a contact on to up to three
 * receivers, each behind its own flag.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>An agent's contact volume: reports touching the player, a worker (the bouncer's rule) or a focus trigger.</summary>
public class AgentTrigger : Component
{
    public bool collideWithPlayer;
    public bool collideWithWorker;
    public bool collideWithFocus;
    [NotContent] public Agent? agent;

    protected override void Awake() => agent = GetComponentInParent<Agent>(true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!agent.IsAlive() || !other.IsAlive()) return;
        if (collideWithPlayer && other.GetComponent<Player>() is { } player) player.OnCollideWithAgent(agent);
        // The call goes to the worker that was touched, with this trigger's agent as the other
        // party.
        if (collideWithWorker && other.GetComponent<Agent>() is { AgentType: AgentType.WORKER } worker && worker.IsAlive())
            worker.OnAgentCollide(agent);
        // Only agents whose spawn rule asks for focus triggers count, and that rule also supplies
        // the filter.
        if (collideWithFocus && agent!.SpawnItem is { UseFocusTriggers: true } rule && other.GetComponent<FocusTrigger>() is { } focus)
            focus.Trigger(agent, rule.FocusTriggerFilter);
    }
}
