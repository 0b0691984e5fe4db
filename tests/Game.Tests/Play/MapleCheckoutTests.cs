using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.CurrencyAnalyticsEvent;

namespace Game.Tests.Play;

/// <summary>An office a few minutes in: donors take flyers and coffee, pay at the donation box, and the player cashes in and upgrades.</summary>
public class MapleCheckoutTests
{
    // money per item at level 1: the rack, the coffee counter, the donation box
    private const int Rack = 3, Counter = 4, Box = 2;

    private static PlaySession OfficeWithDonationBox(float cash)
    {
        var save = Maple.Saved(
            Maple.Record("printer", 1), Maple.Record("flyer_rack", 1, Maple.Repeat(Maple.Flyer, 8)),
            Maple.Record("coffee_machine", 1), Maple.Record("coffee_counter", 1, Maple.Repeat(Maple.Coffee, 6)),
            Maple.Record("donation_box", 1));
        save.World.Cash = cash;
        save.World.Xp = 25;
        save.World.SpawnsConsumed = new List<string> { Maple.FirstSupporter };
        return PlaySession.Resume(save);
    }

    [Fact]
    public void Donors_pay_per_product_at_the_shelves_and_again_at_the_box_and_the_player_cashes_in_and_levels_the_rack_up()
    {
        using var game = OfficeWithDonationBox(cash: 40f);
        var rack = game.Station("flyer_rack");
        var counter = game.Station("coffee_counter");
        var spawner = game.Agents!.Spawns[0];

        // three supporters come in; then the door closes and they finish their visits
        game.RunUntil(() => game.Stat(Stats.StatType.GUESTS_ENTERED) == 3, 30f, "three supporters");
        spawner.Enabled = false;
        game.RunUntil(() => game.Agents.People.TrueForAll(a => a.AgentType != AgentType.GUEST), 150f, "the supporters to leave");

        var flyers = 8 - rack.Shelf!.Products.Count;
        var coffees = 6 - counter.Shelf!.Products.Count;
        Assert.True(flyers + coffees >= 3, $"{flyers} flyers and {coffees} coffees taken");
        Assert.Equal(Rack * flyers, game.Pile("cash_rack").Money);
        Assert.Equal(Counter * coffees, game.Pile("cash_counter").Money);
        Assert.Equal(Box * (flyers + coffees), game.Pile("cash_box").Money);
        Assert.Equal(3, game.Stat(Stats.StatType.GUESTS_SERVED));
        Assert.Equal(40f, game.Cash, 2);

        // the player walks through the three piles and collects them
        var earned = (Rack + Box) * flyers + (Counter + Box) * coffees;
        foreach (var pile in new[] { "cash_rack", "cash_box", "cash_counter" })
        {
            game.WalkToPile(pile);
            game.RunUntil(() => game.Pile(pile).Money == 0f, 2f, pile + " to be collected");
        }
        Assert.Equal(40f + earned, game.Cash, 2);
        Assert.Equal(earned, game.Stat(Stats.StatType.REVENUE_COLLECTED));
        Assert.Equal(new[] { "cash_rack", "cash_box", "cash_counter" }, game.Sent(GAIN_EVENT_NAME).Select(e => e[GAIN_ID]));

        // the rack's next level costs 60: standing on its marker pays it off and the rack levels up
        Assert.True(game.Cash >= 60f, $"{game.Cash} in cash");
        var before = (game.Cash, game.Xp, game.UpgradeCount);
        game.StandOnMarker("flyer_rack");
        game.RunUntil(() => rack.Level == 2 && !game.Player.IsSpending, 3f, "the rack to level up");
        Assert.Equal(before.Cash - 60f, game.Cash, 2);
        Assert.Equal(before.Xp + 8f, game.Xp);
        Assert.Equal(before.UpgradeCount + 1f, game.UpgradeCount);
        Assert.Equal(12, rack.GetTotalStockCount());
        var sink = Assert.Single(game.Sent(SINK_EVENT_NAME));
        Assert.Equal(("60", "flyer_rack"), (sink[AMOUNT], sink[SINK_ID]));
        Assert.Equal(600f, rack.MoneyLeftToUpgrade);
        Assert.Empty(game.Warnings);
    }
}
