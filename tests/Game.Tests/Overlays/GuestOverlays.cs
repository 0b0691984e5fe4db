using Engine;
using Game.Tests.Play;
using Vantrel.Idle;
using Vantrel.Utils;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Overlays;

/// <summary>
/// What the worlds' overlay scenarios share: the pools of bubble and notice rows, a waiting guest's patience played
/// out and a cash pile's bubble over its money.
/// </summary>
internal static class GuestOverlays
{
    /// <summary>The pools the bubbles and notices take their rows from.</summary>
    public static readonly string[] RowPools = { AgentBubble.KeyItemProduct, AgentBubble.KeyItemSprite, nameof(AgentNotificationItem) };

    /// <summary>How many rows of that pool are out on show.</summary>
    public static int RowsOut(string key) =>
        Pooler.poolers!.Sum(p => p.pools.TryGetValue(key, out var pool) ? pool.spawned.Count : 0);

    /// <summary>
    /// Plays a guest waiting where nothing is served until its timer shows <paramref name="shows"/> with
    /// <paramref name="left"/> seconds of patience left, then until it gives up: the timer goes and its bubble shows
    /// (by <paramref name="bubbleShows"/>) that it gave up, without a warning.
    /// </summary>
    public static void PatienceRunsOut(PlaySession world, Agent guest, float left, string shows, Func<AgentBubble, string> bubbleShows)
    {
        var timer = guest.TimerBubble!;
        world.RunUntil(() => guest.AgentAI!.CurrentAIState is AIState_Process, 60f, "the guest handed to a station");
        var patience = guest.SpawnItem!.PatienceInQueue;
        Assert.True(patience > 30f && timer.IsShown);

        world.Run(patience - left - (float)guest.AgentAI!.CurrentAIState!.TimeInState.TotalSeconds);
        Assert.Equal(shows, timer.Text);
        Assert.True(timer.IsShown);

        world.RunUntil(() => guest.AgentAI!.Activity == AIActivity.EXIT, patience + 5f, "the guest giving up");
        world.Step(2);
        Assert.False(timer.IsShown);
        Assert.Equal("gave up", bubbleShows(guest.Bubble!));
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// Lays <paramref name="amount"/> on the pile: its bubble pops up over the bills showing <paramref name="shows"/>,
    /// and goes once the pile is collected.
    /// </summary>
    public static void PileShowsItsMoney(PlaySession world, string pileId, float amount, string shows)
    {
        var pile = world.Pile(pileId);
        world.Step();
        var bubble = pile.Bubble!;
        Assert.False(bubble.SceneObject.ActiveSelf);

        pile.AddMoney(amount, null);
        world.Run(1.5f);

        Assert.True(bubble.IsActive && bubble.SceneObject.ActiveInHierarchy);
        Assert.Equal(shows, bubble.amountText!.Value);
        Assert.Equal(0.01f, bubble.Transform.LocalScale.X, 4);
        Assert.True(bubble.Transform.Position.Y > pile.Transform.Position.Y + 0.5f);
        pile.CollectMoney();
        world.Run(1f);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Empty(world.Warnings);
    }
}
