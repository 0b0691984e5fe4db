/*
 * Resumes saved offices and checks the money that lands on the cash piles. One test follows a
 * single supporter from the door and back out, comparing what left the rack and counter with what
 * was paid there and at the donation box, with the one-time first-supporter rule open or used up.
 * The other puts money on two piles, builds a save record while that session is alive and reads
 * the piles back in a second one.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>Maple Ward as its content has it: supporters with their own behaviour, the rack, the box and their piles.</summary>
public class MapleServingTests
{
    private const string FirstSupporter = "c5a20ff7-a356-4c6c-b7dd-f19a02436c34";

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_supporter_takes_its_order_from_the_filled_shelves_pays_per_product_pays_again_at_the_box_when_a_donor_and_leaves_served(
        bool firstSupporterMet, int boxPricePerItem)
    {
        var save = Maple.Saved(
            Maple.Record("printer", 1),
            Maple.Record("flyer_rack", 1, Maple.Repeat(Maple.Flyer, 8)),
            Maple.Record("coffee_machine", 1),
            Maple.Record("coffee_counter", 1, Maple.Repeat(Maple.Coffee, 6)),
            Maple.Record("donation_box", 1));
        // With its rule listed as consumed, the first supporter cannot come again, so the guest is
        // an ordinary donor who pays 2 an item at the box; otherwise the box stays at 0.
        if (firstSupporterMet) save.World.SpawnsConsumed = new List<string> { FirstSupporter };
        using var world = PlaySession.Resume(save);
        var rack = world.Station("flyer_rack");
        var counter = world.Station("coffee_counter");
        var rackPile = world.Pile("cash_rack");
        var counterPile = world.Pile("cash_counter");
        var flyer = world.Asset<ProductDef>("products/maple/Flyer");
        var coffee = world.Asset<ProductDef>("products/common/Coffee");
        var boxPile = world.Pile("cash_box");
        Agent? guest = null;
        // Keeps the first agent added from here on; later arrivals leave it unchanged.
        world.Agents!.OnAgentAdded.AddListener(a => guest ??= a);
        world.RunUntil(() => guest is not null, 20f, "the first supporter coming in");
        // A second guest would take from the same shelves and pay onto the same piles, breaking
        // the exact counts below.
        foreach (var spawner in world.Agents.Spawns) spawner.Enabled = false;
        var ordered = guest!.Order!.TotalProductCount();
        var flyers = guest.Order.GetProductCount(flyer);
        var coffees = guest.Order.GetProductCount(coffee);
        var served = world.Stat(Stats.StatType.GUESTS_SERVED);

        world.RunUntil(() => !guest.IsAlive() || guest.AgentAI?.Activity == AgentAI.AIActivity.COMPLETE, 120f, "the supporter done");

        Assert.Equal(8 - flyers, rack.Shelf!.Products.Count);
        Assert.Equal(6 - coffees, counter.Shelf!.Products.Count);
        Assert.Equal(flyers * rack.CurrentLevel!.MoneyPerItem, rackPile.Money);
        Assert.Equal(coffees * counter.CurrentLevel!.MoneyPerItem, counterPile.Money);
        // A donor with three items leaves 6 here, on top of the shelf prices; the first supporter
        // leaves 0.
        Assert.Equal(ordered * boxPricePerItem, boxPile.Money);
        Assert.Equal(ordered, guest.Carry!.TotalProductCount);
        Assert.Equal(served + 1, world.Stat(Stats.StatType.GUESTS_SERVED));
        Assert.Empty(world.Warnings);
        world.RunUntil(() => !guest.IsAlive(), 60f, "the supporter out of the door");
        // The bills stay on the rack's pile after the guest has gone, since nobody has collected
        // them.
        Assert.Contains(rackPile.Bills, b => b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_piles_amounts_are_saved_and_come_back_as_bills_on_their_piles()
    {
        SaveData save;
        using (var first = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("flyer_rack", 1), Maple.Record("donation_box", 1)))
        {
            first.Station("flyer_rack").AddMoney(7, first.Player.Transform);
            first.Station("donation_box").AddMoney(40, null);
            first.Run(1f);
            // Built inside the using block, because it reads the running session.
            save = ControllerGame.Instance!.BuildSaveData();
        }

        using var world = PlaySession.Resume(save);
        world.Run(1f);
        var rack = world.Pile("cash_rack");
        var box = world.Pile("cash_box");

        Assert.Equal((7f, 40f, 0f), (rack.Money, box.Money, world.Pile("cash_desk").Money));
        // Bills do not count money one for one: 7 shows as four bills, 40 as nine.
        Assert.Equal(4, rack.Bills.Count(b => b.SceneObject.ActiveSelf));
        Assert.Equal(9, box.Bills.Count(b => b.SceneObject.ActiveSelf));
    }
}
