/*
 * Moves signs one by one from the protestor's stack to the worker's until the first is empty or
 * the second full; a protestor left with none loses its order and is sent to the exit by a new
 * decision.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The bouncer's contact rule: a protestor it touches gives up as many signs as the bouncer can still carry.</summary>
public class BouncerCollision : Component, IWorkerCollision
{
    private static readonly float DefaultTransferTime = new Settings().TransferProductTime;

    public void OnCollision(Agent worker, Agent other)
    {
        if (other.AgentAI?.GetType() != typeof(AgentAIProtestor)) return;
        if (!other.Carry.IsAlive() || other.Carry!.TotalProductCount <= 0 || !worker.Carry.IsAlive()) return;
        var capacity = worker.Definition?.CarryCapacity ?? 0;
        var step = Controller.Instance is null ? DefaultTransferTime : Controller.Settings.TransferProductTime;
        var count = 0;
        var delay = 0f;
        while (other.Carry.TotalProductCount > 0 && worker.Carry!.TotalProductCount < capacity)
        {
            var sign = other.Carry.RemoveProduct(null);
            if (sign is null) break;
            worker.Carry.TransferProduct(sign, delay);
            count++;
            // With a step of 0.1, three signs get the delays 0, 0.1 and 0.2 and so follow one
            // another.
            delay += step;
        }
        ControllerGame.Level?.Stats?.Add(Stats.StatType.PROTESTORS_DISPERSED, count);
        // With room for 2, a protestor holding 3 keeps one sign and stays in its present activity.
        if (other.Carry.TotalProductCount > 0 || other.AgentAI is not { } ai) return;
        other.Order = null;
        ai.Activity = AgentAI.AIActivity.EXIT;
        ai.NewDecision();
    }
}
