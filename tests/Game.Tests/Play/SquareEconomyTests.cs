using Engine;
using Vantrel.Idle;
using Xunit.Abstractions;
using static Game.Tests.Play.PlayerBot;

namespace Game.Tests.Play;

/// <summary>
/// Fairhaven Square played from a new game by a scripted player: the stalls open in the intended order, in about the
/// intended time, the cash never runs below zero and the player never gets stuck, while it also deals with what only
/// this square has: protestors to take signs from and bin, reporters waiting at the press desk for somebody to dictate,
/// and the patron waiting in the lounge.
/// </summary>
public class SquareEconomyTests(ITestOutputHelper output)
{
    public const string Square = "square";

    public sealed record Step(Purchase Purchase, int At, int Xp, int Level);

    public static readonly Step[] Intended =
    {
        new(new("build ballot printer", "ballot_printer", 1), 12, 4, 1),
        new(new("build ballot stand", "ballot_stand", 1), 24, 8, 1),
        new(new("build ballot box A", "ballot_box_a", 1), 72, 14, 1),
        new(new("player carry 8", Track: PlayerTrack.Capacity), 138, 18, 1),
        new(new("player speed 1.0", Track: PlayerTrack.Speed), 240, 23, 2),
        new(new("printer L2", "ballot_printer", 2), 372, 33, 2),
        new(new("stand L2", "ballot_stand", 2), 552, 45, 3),
        new(new("build guide press", "guide_press", 1), 708, 57, 3),
        new(new("build guide kiosk", "guide_kiosk", 1), 816, 67, 3),
        new(new("build donation tent", "donation_tent", 1), 876, 75, 3),
        // The plan counts the rally's 3000 at about 18:00 and the debate's 6000 at about 37:00; the square has no quests
        // yet, and plays within the slack without them: its stalls earn a little faster than the plan's model.
        new(new("box A L2", "ballot_box_a", 2), 1212, 91, 4),
        new(new("build coffee urn", "coffee_urn", 1), 1212, 105, 4),
        new(new("build coffee cart", "coffee_cart", 1), 1212, 117, 4),
        new(new("build security booth", "security_booth", 1), 1464, 133, 4),
        new(new("build VIP lounge", "vip_lounge", 1), 1692, 149, 4),
        // Two levels want more experience than the plan's purchases give (the press desk level 5, box B level 6): the
        // plan's experience at those points counts these steps of the player's tracks, bought in the dialog on the way
        // and without a time of their own.
        new(new("player carry 10", Track: PlayerTrack.Capacity), -1, 157, 5),
        new(new("build press desk", "press_desk", 1), 1860, 175, 5),
        new(new("guide kiosk L2", "guide_kiosk", 2), 2466, 195, 5),
        new(new("donation tent L2", "donation_tent", 2), 2466, 213, 5),
        new(new("player speed 1.1", Track: PlayerTrack.Speed), -1, 225, 6),
        new(new("build ballot box B", "ballot_box_b", 1), 2466, 245, 6),
        new(new("stand L3", "ballot_stand", 3), 3012, 269, 6),
    };

    // As in Maple Ward: the plan counts 4 s of walking a purchase and an even share of the voters' money, play runs up to
    // about 45 s behind it early and up to a quarter later on; well ahead of it is as wrong as well behind.
    private const float SlackSeconds = 45f;
    private const float SlackShare = 0.25f;

    private static readonly string[] Piles =
        { "cash_stand", "cash_kiosk", "cash_box_a", "cash_box_b", "cash_cart", "cash_press", "cash_lounge", "cash_tent", "quest_money" };

    private static readonly Supply[] Supplies =
        { new("ballot_stand", "ballot_printer"), new("guide_kiosk", "guide_press"), new("coffee_cart", "coffee_urn") };

    [Fact]
    public void Fifty_minutes_open_the_stalls_in_order_on_time_without_debt_or_a_dead_end()
    {
        using var game = PlaySession.NewGame(Square,
            // the plan is the ordinary day's: crises, which hold the guests and pay their own rewards, are left out
            prepare: _ => { foreach (var quests in SceneObject.FindAll<QuestManager>()) quests.questCollection = null; });
        Assert.Equal(160f, game.Cash);
        var errands = new SquareErrands(game);
        var bot = new PlayerBot(game, Intended.Select(s => s.Purchase).ToList(), Piles, Supplies, errands.Recycle, errands.Disperse, errands.Dictate);
        errands.Bot = bot;

        var planEnd = Intended[^1].At;
        bot.PlayFor(planEnd * (1f + SlackShare));
        foreach (var made in bot.Purchases)
            output.WriteLine($"{made.Purchase.Name,-22} {(int)made.At / 60}:{(int)made.At % 60:00}  xp {made.Xp}  level {made.PlayerLevel}");
        output.WriteLine($"signs taken {game.Stat(Stats.StatType.PROTESTORS_DISPERSED)}, guests served {game.Stat(Stats.StatType.GUESTS_SERVED)}, cash {game.Cash}");

        Assert.Empty(bot.HoldToPlan(Intended.Select(s => new PlayerBot.Planned(s.Purchase, s.At, s.Xp, s.Level)).ToList(), SlackSeconds, SlackShare, 600f));
        Assert.True(bot.LowestCash >= 0f, $"the cash fell to {bot.LowestCash}");
        // a full stand leaves ballots in the arms, but the voters' pay on the piles is always there to fetch meanwhile
        output.WriteLine($"longest lull {bot.LongestIdle:0} s, until {bot.LongestIdleEnded:0} s");
        Assert.True(bot.LongestIdle < 20f, $"the bot found nothing to do for {bot.LongestIdle:0} s, until {bot.LongestIdleEnded:0} s");
        // a runner on its way to a voter who has already gone home turns back with its one line: ordinary play
        var gone = string.Format(AIState_WorkerWalkUpTo.CannotTravel, "WorkerWalkUpTo", "", "");
        Assert.DoesNotContain(game.Warnings, w => w.Message != gone);
    }


    /// <summary>The square's own jobs for the bot: binning protest signs, taking them from the marchers, dictating to reporters.</summary>
    private sealed class SquareErrands(PlaySession game)
    {
        public PlayerBot Bot { get; set; } = null!;

        private ProductDef Sign => game.Asset<ProductDef>("products/square/ProtestSign");

        // Signs go into the recycling before anything else is carried.
        public bool Recycle()
        {
            if (game.Player.Carry!.GetProductCount(Sign) == 0) return false;
            if (!Walked(() => game.WalkToWorkArea("recycling"))) return true;
            Bot.Wait(() => game.Player.Carry!.GetProductCount(Sign) == 0, 8f);
            return true;
        }

        // Reporters waiting at the press desk with nobody dictating: the player stands on the pad until they are served.
        public bool Dictate()
        {
            var desk = game.Station("press_desk");
            if (desk.Level < 1 || desk.IsActive || desk.Queue!.QueueCount == 0 || game.Carried > 0) return false;
            var pad = desk.GetComponentInChildren<StationActivationArea>()!;
            if (!Walked(() => game.WalkTo(pad.Transform.Position, within: 0.5f))) return true;
            Bot.Wait(() => desk.Queue.QueueCount == 0, 20f);
            Walked(() => game.WalkTo(pad.Transform.Position + new System.Numerics.Vector3(0f, 0f, -2.5f), within: 0.6f));
            return true;
        }

        // Marchers are met before there are enough of them to block the gate: walking into one takes its signs.
        public bool Disperse()
        {
            var pen = game.Station("protest_pen");
            if (pen.Queue!.QueueCount < 3 || game.Carried >= game.Player.Definition!.CarryCapacity) return false;
            Agent? nearest = null;
            var best = float.MaxValue;
            foreach (var agent in game.Agents!.People)
            {
                if (agent.AgentAI is not AgentAIProtestor || agent.Carry!.TotalProductCount == 0) continue;
                var distance = System.Numerics.Vector3.Distance(agent.Transform.Position, game.PlayerAt);
                if (distance < best) (nearest, best) = (agent, distance);
            }
            if (nearest is null) return false;
            var before = game.Stat(Stats.StatType.PROTESTORS_DISPERSED);
            for (var tries = 0; tries < 6 && nearest.IsAlive() && game.Stat(Stats.StatType.PROTESTORS_DISPERSED) == before; tries++)
            {
                try { game.WalkTo(nearest.Transform.Position, within: 0.6f, seconds: 6f); }
                catch (Exception e) when (e is TimeoutException or InvalidOperationException) { }
            }
            return true;
        }
    }
}
