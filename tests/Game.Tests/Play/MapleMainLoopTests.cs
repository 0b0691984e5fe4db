using Engine;
using Vantrel.Idle;
using static Vantrel.Idle.CurrencyAnalyticsEvent;

namespace Game.Tests.Play;

/// <summary>Maple Ward's main loop played with the mouse: build, fetch, stock, get paid, collect and upgrade.</summary>
public class MapleMainLoopTests
{
    private const int RackPricePerFlyer = 3;

    [Fact]
    public void A_new_game_builds_the_printer_and_rack_stocks_flyers_and_collects_what_supporters_pay()
    {
        using var game = PlaySession.NewGame();
        var printer = game.Station("printer");
        var rack = game.Station("flyer_rack");
        var pile = game.Pile("cash_rack");
        Assert.Equal((30f, 0f, 0, 0), (game.Cash, game.Xp, printer.Level, rack.Level));
        game.Run(1.5f);

        // the printer's pad costs 10 and gives 4 experience; standing on it pays it in about a second
        game.StandOnMarker("printer");
        game.RunUntil(() => printer.Level == 1 && !game.Player.IsSpending, 3f, "the printer to be built");
        Assert.Equal(20f, game.Cash, 2);
        Assert.Equal(4f, game.Xp);
        var sink = Assert.Single(game.Sent(SINK_EVENT_NAME));
        Assert.Equal(("10", "markerUpgrade", "printer"), (sink[AMOUNT], sink[SINK_TYPE], sink[SINK_ID]));

        // the rack's pad costs 15 and gives 4 more
        game.StandOnMarker("flyer_rack");
        game.RunUntil(() => rack.Level == 1 && !game.Player.IsSpending, 3f, "the rack to be built");
        Assert.Equal(5f, game.Cash, 2);
        Assert.Equal(8f, game.Xp);
        Assert.Equal(new[] { "printer", "flyer_rack" }, game.Sent("StationUpgrade").Select(e => e["StationId"]));

        // at the printer's tray the player takes flyers up to what it can carry
        var capacity = game.Player.Definition!.CarryCapacity;
        game.RunUntil(() => printer.Shelf!.Products.Count >= capacity, 30f, "the printer to print a carry of flyers");
        game.WalkToWorkArea("printer");
        game.RunUntil(() => game.Carried == capacity, 5f, "the player to pick up flyers");
        var flyer = game.Asset<ProductDef>("products/maple/Flyer");
        Assert.All(game.Player.Carry!.Products, p => Assert.Same(flyer, p.Definition));

        // on the rack's work area the flyers go onto the rack's boards
        game.WalkToWorkArea("flyer_rack");
        game.RunUntil(() => game.Carried == 0, 5f, "the player to stock the rack");

        // supporters take them, each flyer paying the rack's price onto its pile, not into the cash
        game.RunUntil(() => rack.Shelf!.Products.Count == 0 && pile.Money >= capacity * RackPricePerFlyer, 90f, "supporters to take every flyer");
        Assert.Equal(capacity * RackPricePerFlyer, pile.Money);
        Assert.Equal(5f, game.Cash, 2);
        Assert.True(game.Stat(Stats.StatType.GUESTS_ENTERED) >= 2, $"{game.Stat(Stats.StatType.GUESTS_ENTERED)} supporters came in");

        // walking into the pile collects it all
        game.WalkToPile("cash_rack");
        game.RunUntil(() => pile.Money == 0f, 2f, "the pile to be collected");
        Assert.Equal(5f + capacity * RackPricePerFlyer, game.Cash, 2);
        Assert.Equal(capacity * RackPricePerFlyer, game.Stat(Stats.StatType.REVENUE_COLLECTED));
        var gain = Assert.Single(game.Sent(GAIN_EVENT_NAME));
        Assert.Equal(($"{capacity * RackPricePerFlyer}", "moneyStack", "cash_rack"), (gain[AMOUNT], gain[GAIN_TYPE], gain[GAIN_ID]));
        Assert.Equal(2f, game.UpgradeCount - 1f);
        Assert.Empty(game.Warnings);
    }
}
