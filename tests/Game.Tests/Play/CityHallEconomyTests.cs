using Engine;
using Vantrel.Idle;
using Xunit.Abstractions;
using static Game.Tests.Play.PlayerBot;

namespace Game.Tests.Play;

/// <summary>
/// City Hall played from a new game by a scripted player: paper from the loading dock through the copier onto the records
/// wall, maps from the printer, permits stamped and handed out at the help counter, the desk's mail carried to the mail
/// room for the van. The offices open in the intended order and about the intended time, the cash never runs below zero
/// and the player never gets stuck.
/// </summary>
public class CityHallEconomyTests(ITestOutputHelper output)
{
    public sealed record Step(Purchase Purchase, int At, int Xp);

    // Steps without a time of their own (-1) are the cheaper buys a player makes on the way to the experience the next
    // office asks for; the plan's experience column counts them without naming them.
    public static readonly Step[] Intended =
    {
        new(new("build copier", "copier", 1), 12, 4),
        new(new("build forms cubby", "forms_cubby", 1), 24, 8),
        new(new("build cashier", "cashier", 1), 102, 14),
        new(new("build map printer", "map_printer", 1), 174, 22),
        new(new("player carry 6", Track: PlayerTrack.Capacity), -1, 25),
        new(new("copier L2", "copier", 2), 300, 35),
        new(new("forms cubby L2", "forms_cubby", 2), -1, 45),
        new(new("player speed 0.95", Track: PlayerTrack.Speed), -1, 49),
        new(new("build permit desk", "permit_desk", 1), 510, 61),
        new(new("build mail room", "mail_room", 1), 510, 73),
        new(new("cashier L2", "cashier", 2), -1, 87),
        new(new("loading dock L1", "loading_dock", 1), -1, 97),
        new(new("build stamp press", "stamp_press", 1), 708, 112),
        new(new("build help counter", "help_counter", 1), 804, 128),
        new(new("player carry 8", Track: PlayerTrack.Capacity), -1, 136),
        new(new("player speed 1.05", Track: PlayerTrack.Speed), -1, 144),
        new(new("permit desk L2", "permit_desk", 2), 1188, 162),
        new(new("forms cubby L3", "forms_cubby", 3), 1410, 182),
        new(new("maps cubby L2", "maps_cubby", 2), -1, 200),
        new(new("mail room L2", "mail_room", 2), -1, 218),
        new(new("map printer L2", "map_printer", 2), -1, 236),
        new(new("help counter L2", "help_counter", 2), 1812, 258),
        new(new("loading dock L2", "loading_dock", 2), -1, 274),
        new(new("stamp press L2", "stamp_press", 2), -1, 294),
        new(new("copier L3", "copier", 3), -1, 316),
        new(new("player carry 10", Track: PlayerTrack.Capacity), -1, 326),
        new(new("permit desk L3", "permit_desk", 3), 2568, 352),
        new(new("mail room L3", "mail_room", 3), 3108, 378),
    };

    private static readonly Supply[] Supplies =
    {
        new("copier", "loading_dock"), new("forms_cubby", "copier_tray", "records_wall"), new("maps_cubby", "map_printer", "records_wall"),
        new("mail_room", "permit_desk"),
    };

    private static readonly string[] Piles = { "cash_forms", "cash_maps", "cash_help", "cash_desk", "cash_cashier", "cash_mail", "quest_money" };

    // as for Maple Ward: walking, fetching and an uneven share of the guests put play up to 45 s or a quarter off the plan
    private const float SlackSeconds = 45f;
    private const float SlackShare = 0.25f;

    [Fact]
    public void A_new_game_opens_every_office_in_order_on_time_without_debt_or_a_dead_end()
    {
        using var game = PlaySession.NewGame("cityhall",
            // the plan is the ordinary day's: crises, which hold the guests and pay their own rewards, are left out
            prepare: _ => { foreach (var quests in SceneObject.FindAll<QuestManager>()) quests.questCollection = null; });
        Assert.Equal(60f, game.Cash);
        var errands = new CityHallErrands(game);
        var bot = new PlayerBot(game, Intended.Select(s => s.Purchase).ToList(), Piles, Supplies, errands.Shred, errands.ClearDesk, errands.HandPermits);
        errands.Bot = bot;
        bot.IdleScene = () => string.Join(", ", new[] { "forms_cubby", "maps_cubby", "help_counter", "permit_desk", "cashier", "mail_room", "copier", "stamp_press" }
            .Select(id => game.Station(id)).Select(s => $"{s.Id} L{s.Level} queue {s.Queue?.QueueCount ?? 0} shelf {(s.Shelf is null ? "-" : s.Shelf.Products.Count.ToString())}"))
            + $"; {game.Agents!.People.Count(a => a.AgentType == AgentType.GUEST)} guests";

        bot.PlayFor(Intended[^1].At * (1f + SlackShare));
        foreach (var made in bot.Purchases)
            output.WriteLine($"{made.Purchase.Name,-22} {(int)made.At / 60}:{(int)made.At % 60:00}  xp {made.Xp}  level {made.PlayerLevel}  cash {game.Cash}");
        output.WriteLine($"guests served {game.Stat(Stats.StatType.GUESTS_SERVED)}, trucks {game.Stat(Stats.StatType.TRUCKS_ENTERED)}, longest lull {bot.LongestIdle:0} s until {bot.LongestIdleEnded:0} s holding {bot.LongestIdleCarrying}");
        output.WriteLine(bot.LongestIdleScene);

        Assert.Empty(bot.HoldToPlan(Intended.Select(s => new PlayerBot.Planned(s.Purchase, s.At, s.Xp, null)).ToList(), SlackSeconds, SlackShare));
        Assert.True(bot.LowestCash >= 0f, $"the cash fell to {bot.LowestCash}");
        Assert.True(bot.LongestIdle < 20f, $"the bot found nothing to do for {bot.LongestIdle:0} s, until {bot.LongestIdleEnded:0} s");
        Assert.Empty(game.Warnings);
    }

    /// <summary>City Hall's own job for the bot: permits from the stamp press to the seekers waiting at the help counter.</summary>
    private sealed class CityHallErrands(PlaySession game)
    {
        public PlayerBot Bot { get; set; } = null!;

        private ProductDef Permit => game.Asset<ProductDef>("products/cityhall/Permit");

        private ProductDef Bundle => game.Asset<ProductDef>("products/cityhall/MailBundle");

        private bool Stockable(ProductDef carried)
        {
            foreach (var supply in Supplies)
            {
                var shelf = game.Station(supply.ShelfId);
                if (shelf.Level >= 1 && shelf.Shelf is not null && shelf.GetStockCount(carried) > 0 && !shelf.Shelf.IsFullOf(carried)) return true;
            }
            return false;
        }

        private bool DeskFull(Station desk) => desk.Level >= 1 && desk.Shelf is not null && desk.Shelf.CapacityPercent >= 0.8f;

        private bool PermitsWanted(Station counter, Station press) =>
            counter.Level >= 1 && counter.Queue!.QueueCount > 0 && press.Shelf is not null && press.Shelf.Products.Count > 0;

        // a shelf nearly bare while its producer has some to fetch
        private bool ShelfRunningOut()
        {
            foreach (var supply in Supplies)
            {
                var shelf = game.Station(supply.ShelfId);
                var producer = game.Station(supply.ProducerId);
                if (shelf.Level >= 1 && shelf.Shelf is not null && shelf.Shelf.CapacityPercent < 0.25f && producer.Shelf is not null
                    && producer.CurrentLevel?.CanPickup(AgentType.PLAYER) == true && producer.Shelf.Products.Count >= 2) return true;
            }
            return false;
        }

        // What the player holds that no shelf has room for goes into the shredder when its hands are wanted elsewhere: for
        // the permit seekers waiting at the counter, the mail of a full permit desk or a shelf running out.
        public bool Shred()
        {
            if (game.Carried == 0) return false;
            var carried = game.Player.Carry!.Products[0].Definition!;
            if (carried == Permit || Stockable(carried)) return false;
            if (!DeskFull(game.Station("permit_desk")) && !PermitsWanted(game.Station("help_counter"), game.Station("stamp_press")) && !ShelfRunningOut()) return false;
            if (!Walked(() => game.WalkToWorkArea("shredder"))) return true;
            Bot.Wait(() => game.Carried == 0, 8f);
            return true;
        }

        // A full permit desk seats nobody, and the citizens waiting for it hold the door shut for the rest: its mail goes
        // to the mail room first.
        public bool ClearDesk()
        {
            var room = game.Station("mail_room");
            if (game.Carried > 0 || !DeskFull(game.Station("permit_desk"))) return false;
            if (room.Level < 1 || room.Shelf is null || room.Shelf.IsFullOf(Bundle)) return false;
            return Bot.Fetch(new Supply("mail_room", "permit_desk"));
        }

        public bool HandPermits()
        {
            var counter = game.Station("help_counter");
            if (counter.Level < 1) return false;
            // permits in hand wait at the counter for the next seeker: no other shelf takes them
            if (game.Player.Carry!.GetProductCount(Permit) > 0)
            {
                if (!Walked(() => game.WalkToWorkArea("help_counter"))) return true;
                Bot.Wait(() => game.Player.Carry!.GetProductCount(Permit) == 0, 8f);
                return true;
            }
            if (counter.Queue!.QueueCount == 0) return false;
            var press = game.Station("stamp_press");
            if (game.Carried > 0 || press.Shelf is null || press.Shelf.Products.Count == 0) return false;
            var wanted = Math.Min(game.Player.Definition!.CarryCapacity, 2 * counter.Queue.QueueCount);
            if (!Walked(() => game.WalkToWorkArea("stamp_press"))) return true;
            Bot.Wait(() => game.Carried >= wanted || (press.Shelf.IsEmpty && game.Carried > 0), 8f);
            return true;
        }
    }
}
