using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Workers;

/// <summary>
/// Fairhaven Square's marchers come and go all day while the bouncer takes their signs: one who walks in a rested body
/// takes the last one's behaviour copy, yet marches as a newcomer does, with its own signs from the product pool.
/// </summary>
public class ProtestorReuseTests
{
    [Fact]
    public void A_marcher_in_a_rested_body_keeps_the_last_ones_behaviour_copy_and_marches_with_its_own_signs()
    {
        using var world = new WorkerWorld("WorldSquare", "square", Array.Empty<SaveStation>(),
            save: SquareProtestTests.ProtestsBegun(new SaveStation { id = "security_booth", level = 1 }));
        var sign = world.Asset<ProductDef>("products/square/ProtestSign");
        var manager = world.Manager;
        var lastIn = new Dictionary<SceneObject, (Agent Agent, AgentAI Behaviour)>();
        var wrong = new List<string>();
        int rested = 0, keptBehaviour = 0, keptLeaving = 0;

        manager.OnAgentRemoved.AddListener(agent =>
        {
            if (agent.AgentAI is AgentAIProtestor ai) lastIn[agent.SceneObject] = (agent, ai);
        });
        manager.OnAgentAdded.AddListener(agent =>
        {
            if (agent.AgentAI is not AgentAIProtestor ai) return;
            var carried = agent.Carry!.Products;
            if (agent.Order is not { } order || carried.Count != order.TotalProductCount() || carried.Count == 0)
                wrong.Add($"carries {carried.Count} signs for {agent.Order?.TotalProductCount()}");
            if (carried.Any(p => !p.IsAlive() || !ReferenceEquals(p.Definition, sign) || p.IsAnimating)) wrong.Add("a sign is gone, another kind or still flying");
            if (ai.Activity != AIActivity.PROTEST || !ReferenceEquals(ai.Agent, agent)) wrong.Add($"its behaviour is {ai.Activity} for another agent");
            if (ai.CurrentAIState is not (AIState_Queue or AIState_WalkTo { nextState: not AIState_Exit })) wrong.Add($"it starts in {ai.CurrentAIState}");
            if (agent.OnOrderUpdated.ListenerCount > 2) wrong.Add($"{agent.OnOrderUpdated.ListenerCount} listeners on its order");
            if (!lastIn.Remove(agent.SceneObject, out var last)) return;
            rested++;
            if (last.Agent.IsAlive() || ReferenceEquals(last.Agent, agent)) wrong.Add("the one who left is still alive");
            if (ReferenceEquals(last.Behaviour, ai)) keptBehaviour++;
        });
        // The walk a marcher leaves by is the one the last marcher in the body left by: kept, not made anew.
        var leftBy = new Dictionary<SceneObject, AIState>();
        manager.OnAgentAdded.AddListener(agent =>
        {
            if (agent.AgentAI is not AgentAIProtestor ai) return;
            var body = agent.SceneObject;
            ai.OnAIStateChanged.AddListener(() =>
            {
                if (ai.CurrentAIState is not AIState_WalkTo { nextState: AIState_Exit } walk) return;
                if (leftBy.TryGetValue(body, out var before) && ReferenceEquals(before, walk)) keptLeaving++;
                leftBy[body] = walk;
            });
        });

        for (var t = 0; t < 1800 && !(rested >= 3 && keptLeaving >= 2); t += 10) world.Run(10f);
        Assert.True(rested >= 3 && keptLeaving >= 2, $"{rested} marchers in a marcher's rested body, {keptBehaviour} with its behaviour, {keptLeaving} left by kept walks, {lastIn.Count} bodies left");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // every marcher in a body a marcher left takes that one's behaviour copy
        Assert.Equal(rested, keptBehaviour);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
