/*
 * Resumes a stocked office from a save and plays on until four guests have arrived in bodies that
 * earlier guests used. Listeners on the agent manager pair each newcomer with the last agent of
 * the same scene object, and Leftovers describes every trace of that agent as a line of text. The
 * lines are collected during play and asserted afterwards, so one failure shows all of them
 * together. A second stretch of play then checks that those guests leave and that guests are still
 * being served.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Agents;

/// <summary>
/// Maple Ward at play with its own guests' behaviour: a guest that leaves is destroyed, and the next one of its look walks
/// in its body once the body has rested; the newcomer must carry nothing of the last one.
/// </summary>
public class AgentPoolTests
{
    /// <summary>
    /// Product ids for the save below, which puts 16 of the first and 9 of the second on the
    /// shelves.
    /// </summary>
    private const string Flyer = "779e51a0-9aa5-49bc-9c2b-a35e778951d8";
    private const string Coffee = "00c59355-6dea-461f-8241-8c49a9cea8f2";

    private static PlaySession BusyOffice() =>
        PlaySession.Resume(new SaveData
        {
            Global = { WorldId = PlaySession.Maple },
            World =
            {
                Id = PlaySession.Maple, Cash = 5_000f, Xp = 400,
                Stations = new List<SaveStation>
                {
                    new() { id = "printer", level = 3 }, new() { id = "flyer_rack", level = 3, shelfProductGuids = Enumerable.Repeat(Flyer, 16).ToList() },
                    new() { id = "coffee_machine", level = 3 }, new() { id = "coffee_counter", level = 2, shelfProductGuids = Enumerable.Repeat(Coffee, 9).ToList() },
                    new() { id = "donation_box", level = 2 }, new() { id = "signup_desk", level = 2 },
                },
            },
        }, prepare: static game =>
        {
            // A range from 1 to 1 has no spread, so guests keep coming at a short, even interval
            // and bodies are soon needed again.
            foreach (var rule in game.Asset<AgentGuestSpawn>("spawns/maple/Supporters").GuestCount)
                rule.NextSpawnInterval = new Vantrel.Utils.Range(1f, 1f, true);
        });

    [Fact]
    public void A_guest_in_a_rested_body_is_a_new_guest_with_nothing_of_the_last_one_and_is_served_and_leaves_like_any()
    {
        using var game = BusyOffice();
        var manager = game.Agents!;
        // Keyed by body: an entry is written when an agent leaves and taken out when the next one
        // arrives in the same scene object.
        var lastIn = new Dictionary<SceneObject, Agent>();
        var reused = new List<(Agent Guest, Agent Last)>();
        var wrong = new List<string>();
        manager.OnAgentRemoved.AddListener(agent => lastIn[agent.SceneObject] = agent);
        manager.OnAgentAdded.AddListener(agent =>
        {
            // A body no guest has left yet has no entry and is skipped. Removing the entry means
            // the next reuse is compared with its own predecessor, not an older one.
            if (!lastIn.Remove(agent.SceneObject, out var last)) return;
            reused.Add((agent, last));
            // Leftovers is a lazy iterator; AddRange runs it at once, so the checks see the
            // newcomer as it is on arrival and not after it has begun to act.
            wrong.AddRange(Leftovers(agent, last));
        });

        game.RunUntil(() => reused.Count >= 4, 400f, "four guests walking in rested bodies");

        Assert.Empty(wrong);
        // The stat already counts guests served in the first stretch, so only a rise above this
        // value proves service afterwards.
        var served = game.Stat(Stats.StatType.GUESTS_SERVED);
        // ToList fixes the first four pairs, because the listener keeps adding to reused while the
        // game runs on.
        var watched = reused.Take(4).ToList();
        game.RunUntil(() => watched.All(r => !r.Guest.IsAlive()), 400f, "the first guests in rested bodies gone");
        Assert.True(game.Stat(Stats.StatType.GUESTS_SERVED) > served, "nobody was served meanwhile");
        // Covers every pair so far, including those added during the second stretch.
        Assert.All(reused, r => Assert.False(r.Last.IsAlive()));
        Assert.True(manager.PooledCount > 0, "no body rests in the pool");
        Assert.Empty(game.Warnings);
    }

    /// <summary>What a guest walking in a rested body still has of the one before: nothing, when all goes well.</summary>
    private static IEnumerable<string> Leftovers(Agent guest, Agent last)
    {
        var name = guest.Definition?.Id;
        if (ReferenceEquals(guest, last) || last.IsAlive()) yield return $"{name}: the one who left is still alive";
        // A guest with no Carry passes; only one that holds products is reported.
        if (guest.Carry is { TotalProductCount: > 0 } carry) yield return $"{name}: walks in carrying {carry.TotalProductCount}";
        if (guest.Order is null) yield return $"{name}: walks in without an order";
        // The sharing check sits in the else branch because ai is known to be set only when the
        // first condition fails.
        if (guest.AgentAI is not { } ai || !ReferenceEquals(ai.Agent, guest)) yield return $"{name}: its behaviour is not its own";
        else if (ReferenceEquals(ai, last.AgentAI)) yield return $"{name}: shares the behaviour of the one who left";
        if (guest.Quest is not null || guest.OwnerStation is not null) yield return $"{name}: keeps a quest or an employer";
        if (guest.Bubble is { } bubble)
            foreach (var row in bubble.Items)
                if (row.product is not null && guest.Order?.GetProductCount(row.product) is null or 0)
                    yield return $"{name}: its bubble shows {row.product.Name}, not in its order";
        if (guest.Notifications is { Count: > 0 } notes) yield return $"{name}: {notes.Count} notification rows";
        if (guest.mover is not { } mover || !ReferenceEquals(mover.agent, guest) || mover.IsPaused) yield return $"{name}: its mover is not its own or paused";
        // The body's contact volumes outlive the agent that left, so each must now point at the
        // newcomer, or contacts would be credited to a destroyed agent.
        foreach (var trigger in guest.GetComponentsInChildren<AgentTrigger>(true))
            if (!ReferenceEquals(trigger.agent, guest)) yield return $"{name}: its contact volume reports for another";
        if (guest.Immovable || guest.isChangingCharacter) yield return $"{name}: walks in locked or mid-show";
        if (guest.animator is { } animator && animator.GetBool(Agent.ParamSitting)) yield return $"{name}: walks in sitting";
        if (guest.Model is { } model && model.LocalPosition != Vector3.Zero) yield return $"{name}: its model is off at {model.LocalPosition}";
        // Its own line listens (its bubble and its state), nothing of the last one's.
        if (guest.OnOrderUpdated.ListenerCount > 2) yield return $"{name}: {guest.OnOrderUpdated.ListenerCount} listeners on its order";
        if (guest.OnDestinationReached.ListenerCount > 1) yield return $"{name}: {guest.OnDestinationReached.ListenerCount} listeners on its walks";
    }
}
