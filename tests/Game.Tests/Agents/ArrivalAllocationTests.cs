using Engine;
using Engine.Diagnostics;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Agents;

/// <summary>
/// Maple Ward at play once its pool of bodies has filled: a supporter walking in a rested body costs no more than its
/// own new agent part (the one who left stays destroyed, so the newcomer is a new object), nothing like a body made from
/// its template, and it walks in as a newcomer would: no order, carry or listener of the last one.
/// </summary>
public class ArrivalAllocationTests
{
    // The newcomer's own agent part with its two events (their lists and call-backs come with the body): what an arrival may still cost.
    private const long OwnAgentBytes = 768;

    [Fact]
    public void A_supporter_in_a_rested_body_costs_only_its_own_agent_part_and_brings_nothing_of_the_last_one()
    {
        using var game = SteadyAllocationTests.AtTopLevels(PlaySession.Maple);
        var manager = game.Agents!;
        var walk = new SteadyAllocationTests.Walk(game);
        var bodies = new HashSet<SceneObject>();
        var lastIn = new Dictionary<SceneObject, Agent>();
        int rested = 0, made = 0;
        var wrong = new List<string>();
        manager.OnAgentRemoved.AddListener(agent => lastIn[agent.SceneObject] = agent);
        manager.OnAgentAdded.AddListener(agent =>
        {
            if (!bodies.Add(agent.SceneObject))
            {
                rested++;
                if (lastIn.Remove(agent.SceneObject, out var last)) wrong.AddRange(Leftovers(agent, last));
            }
            else made++;
        });
        walk.For(600f, 0.1f);

        // Stretches of play until one in which every newcomer walked in a rested body.
        AllocationMeter? meter = null;
        for (var tries = 0; tries < 10 && meter is null; tries++)
        {
            (rested, made) = (0, 0);
            var stretch = SteadyAllocationTests.Measure(() => walk.For(30f));
            if (made == 0 && rested >= 3) meter = stretch;
        }
        Assert.NotNull(meter);

        // The spawner's turn that brings the newcomer in, and the body's parts waking for it.
        long arrivals = 0;
        foreach (var line in meter!.Lines)
            if (line.Type == typeof(AgentManager) || (line.Part is "Awake" or "OnEnable" or "Start" && (typeof(Agent).IsAssignableFrom(line.Type) || line.Type == typeof(AgentMover))))
                arrivals += line.Bytes;
        Assert.True(arrivals <= OwnAgentBytes * rested, $"{rested} arrivals in rested bodies took {arrivals} B\n{meter.Report()}");
        Assert.Empty(wrong);
    }

    /// <summary>What a newcomer in a rested body still has of the one before it.</summary>
    private static IEnumerable<string> Leftovers(Agent guest, Agent last)
    {
        var name = guest.Definition?.Id;
        if (ReferenceEquals(guest, last) || last.IsAlive()) yield return $"{name}: the one who left is still alive";
        if (guest.Carry is { TotalProductCount: > 0 } carry) yield return $"{name}: walks in carrying {carry.TotalProductCount}";
        if (guest.Quest is not null || guest.OwnerStation is not null) yield return $"{name}: keeps a quest or an employer";
        if (guest.AgentAI is not { } ai || !ReferenceEquals(ai.Agent, guest)) yield return $"{name}: its behaviour is not its own";
        if (guest.mover is not { } mover || !ReferenceEquals(mover.agent, guest)) yield return $"{name}: its mover is not its own";
        if (guest.OnOrderUpdated.ListenerCount > 2) yield return $"{name}: {guest.OnOrderUpdated.ListenerCount} listeners on its order";
        if (guest.OnDestinationReached.ListenerCount > 1) yield return $"{name}: {guest.OnDestinationReached.ListenerCount} listeners on its walks";
        if (last.OnOrderUpdated.ListenerCount > 0 || last.OnDestinationReached.ListenerCount > 0) yield return $"{name}: the one who left is still listened to";
    }
}
