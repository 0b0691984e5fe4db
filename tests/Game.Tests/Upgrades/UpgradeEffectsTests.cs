/*
 * Buys steps through the dialog and measures their effect in the world: walking pace, flyers
 * carried, stock room and production time. Each test starts with exactly the cash its purchases
 * cost, and reads the value before and after or compares a run without the purchase. The dialog is
 * closed again before the player has to walk.
 */
using System.Numerics;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Upgrades;

/// <summary>What a bought step changes in play, measured the way a player would notice it.</summary>
public sealed class UpgradeEffectsTests
{
    [Fact]
    public void Buying_speed_makes_the_player_walk_faster_by_the_steps_factor()
    {
        using var shop = new UpgradeShop("maple", 40);
        var before = Pace(shop.Play);
        shop.Open();
        shop.Buy(shop.Row("agents/maple/Player").items[0]);
        shop.Close();

        var after = Pace(shop.Play);

        // 0.8 to 0.9: an eighth faster
        Assert.InRange(after / before, 1.125f - 0.02f, 1.125f + 0.02f);
    }

    // Metres a second over a second of full steering, after a second to reach full pace.
    private static float Pace(PlaySession play)
    {
        var from = new Vector2(540, 640);
        play.Press(from);
        play.Step();
        play.MovePointer(from + new Vector2(420, 0));
        play.Run(1f);
        var start = play.PlayerAt;
        play.Run(1f);
        var pace = Vector3.Distance(start, play.PlayerAt);
        // Letting go and waiting for a standstill keeps this walk from carrying over into the next
        // step of the test.
        play.Release();
        play.WaitUntilStill();
        return pace;
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void Bought_carry_lets_the_player_take_one_more_from_a_full_shelf(bool buy, int carried)
    {
        // The cash covers the first carry step exactly. Eight flyers are more than either expected
        // load, so the player's capacity sets the limit and not the stock.
        using var shop = new UpgradeShop("maple", 25, Maple.Record("printer", 1, Maple.Repeat(Maple.Flyer, 8)), Maple.Record("flyer_rack", 1));
        // With the spawners off, no new guests come from them to take flyers and change the count.
        foreach (var spawner in shop.Play.Agents!.Spawns) spawner.Enabled = false;
        if (buy)
        {
            shop.Open();
            shop.Buy(shop.Row("agents/maple/Player").items[1]);
            shop.Close();
        }

        shop.Play.WalkToWorkArea("printer");
        shop.Play.RunUntil(() => shop.Play.Carried >= carried, 5f, "the pick-up");
        // RunUntil stops as soon as the count is reached; the extra second gives the player time
        // to take one too many, which the equality would catch.
        shop.Play.Run(1f);

        Assert.Equal(carried, shop.Play.Carried);
    }

    [Fact]
    public void Bought_station_steps_grow_the_shelf_and_shorten_the_production()
    {
        // 270 pays for the printer's first speed step at 120 and its first shelf step at 150,
        // which leaves 0.
        using var shop = new UpgradeShop("maple", 270, Maple.Record("printer", 1));
        var printer = shop.Play.Station("printer");
        var flyer = shop.Play.Asset<ProductDef>("products/maple/Flyer");
        var (shelf, time) = (printer.GetStockCount(flyer), printer.ProductionTime);
        shop.Open();
        var row = shop.Row("upg/maple/Printer");
        // Buy taps on the screen, so the tab that holds the row must be showing first.
        shop.ShowTabOf(row);

        shop.Buy(row.items[0]);
        shop.Buy(row.items[1]);

        Assert.Equal(0f, shop.Cash.Amount);
        // A time of 0.85 is a speed of 1 / 0.85, about 1.18, which is the +18% the row shows.
        Assert.Equal(time * 0.85f, printer.ProductionTime, 4);
        Assert.Equal(StationLevel.RoundHalfEven(shelf * 1.25f), printer.GetStockCount(flyer));
        // Rounding can swallow a gain: a shelf of 2 would give 2.5 and round to 2. This check
        // makes sure the shelf really grew.
        Assert.True(printer.GetStockCount(flyer) > shelf);
    }
}
