/*
 * Opens the upgrade dialog on real content and reads its rows as text lines through
 * UpgradeShop.Describe. The table of rows covers locked and unlocked upgradables and cash at and
 * just below a price. The later tests follow one row through a purchase, a refused press, its last
 * step and a rise in cash. Cash and stations come from the save the shop is built with, while
 * levels are set on the player's definition.
 */
using Game.Tests.Play;
using Vantrel.Idle;
using Vantrel.Utils;
using UiState = Vantrel.Utils.IUIState.UIState;

namespace Game.Tests.Upgrades;

/// <summary>The upgrade dialog's rows on each world's real content: what they show and what a click on a price buys.</summary>
public sealed class UpgradeRowsTests
{
    /// <summary>
    /// Compared with the whole title text, colour tag included. It also marks the locked cases: a
    /// row expecting this title must report itself locked.
    /// </summary>
    private const string Locked = "<color=#00000028>???";

    /// <summary>
    /// world, cash, stations built (id:level), the upgradable, its title, then its property lines as
    /// "Title value gain price state reached/pips". Rows of City Hall and the Square join here once their worlds hold
    /// their collections.
    /// </summary>
    public static TheoryData<string, float, string, string, string, string[]> Rows => new()
    {
        { "maple", 30, "", "agents/maple/Player", "Player", new[] { "Speed 80% +12% 40 DISABLED 1/5", "Carry 4 +1 25 DEFAULT 1/5" } },
        { "maple", 40, "", "agents/maple/Player", "Player", new[] { "Speed 80% +12% 40 DEFAULT 1/5", "Carry 4 +1 25 DEFAULT 1/5" } },
        { "maple", 39, "", "agents/maple/Player", "Player", new[] { "Speed 80% +12% 40 DISABLED 1/5", "Carry 4 +1 25 DEFAULT 1/5" } },
        { "maple", 0, "", "agents/maple/Volunteer", Locked, Array.Empty<string>() },
        { "maple", 0, "", "upg/maple/Printer", Locked, Array.Empty<string>() },
        { "maple", 120, "printer:1", "upg/maple/Printer", "Flyer printer", new[] { "Work speed 100% +18% 120 DEFAULT 1/4", "Shelf size 100% +25% 150 DISABLED 1/3" } },
        { "maple", 300, "petition_tray:1", "upg/maple/PetitionTray", "Petition tray", new[] { "Shelf size 100% +50% 300 DEFAULT 1/3" } },
        { "maple", 0, "button_press:1", "upg/maple/ButtonPress", "Button press", new[] { "Work speed 100% +18% 500 DISABLED 1/3", "Shelf size 100% +50% 600 DISABLED 1/2" } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_its_title_lock_values_gains_prices_and_pips(string world, float cash, string built, string upgradable, string title, string[] lines)
    {
        using var shop = new UpgradeShop(world, cash, Built(built));
        shop.Open();
        var row = shop.Row(upgradable);

        Assert.Equal(title, row.textTitle!.Value);
        Assert.Equal(title == Locked, row.IsShownLocked);
        // The order counts: speed comes before carry. A locked row is expected to have no property
        // lines.
        Assert.Equal(lines, row.items.Select(UpgradeShop.Describe).ToArray());
        Assert.Empty(shop.Play.Warnings);
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("printer:1", new[] { "Flyer" })]
    [InlineData("printer:1,coffee_machine:1", new[] { "Flyer", "Coffee" })]
    public void A_worker_row_shows_the_products_its_pick_up_stations_hold_locked_or_not(string built, string[] products)
    {
        using var shop = new UpgradeShop("maple", 0, Built(built));
        shop.Open();
        var row = shop.Row("agents/maple/Volunteer");

        // The worker is locked in all three cases, and its products are listed all the same.
        Assert.True(row.IsShownLocked);
        var shown = row.productsHolder!.SceneObject.GetComponentsInChildren<UpgradeItemProduct>(true).Select(p => p.Product!.Name).ToArray();
        Assert.Equal(products, shown);
    }

    /// <summary>
    /// Turns "printer:1,coffee_machine:1" into two station records with their levels. The empty
    /// string is handled apart because Split would return one empty piece, which has no level to
    /// parse.
    /// </summary>
    private static SaveStation[] Built(string built) =>
        built.Length == 0 ? Array.Empty<SaveStation>()
            : built.Split(',').Select(b => b.Split(':')).Select(p => Maple.Record(p[0], int.Parse(p[1]))).ToArray();

    [Theory]
    [InlineData(25f, true)]
    [InlineData(24f, false)]
    public void A_click_on_a_price_buys_the_step_only_when_the_cash_covers_it(float cash, bool bought)
    {
        // The first carry step costs 25, so the two cases sit at the price and one below it.
        using var shop = new UpgradeShop("maple", cash);
        var player = shop.Play.Player.Definition!;
        var xp = shop.Play.Xp;
        shop.Open();
        var carry = shop.Row("agents/maple/Player").items[1];

        shop.Buy(carry);

        // Levels count from 0 while pips count steps reached, so level 1 reads as 2/5.
        Assert.Equal(bought ? 1 : 0, player.CapacityLevel);
        Assert.Equal(bought ? 0f : cash, shop.Cash.Amount);
        Assert.Equal(bought ? 1 : 0, shop.Play.Stat(Stats.StatType.UPGRADES_COUNT));
        // A refused click must leave no trace: no level, no spending, no statistic, no sent event
        // and no experience.
        Assert.Equal(bought ? 1 : 0, shop.Play.Sent("Upgrade").Count);
        Assert.Equal(xp + (bought ? 3f : 0f), shop.Play.Xp);
        // after a purchase the row moves on a step: 5 carried, +1 to 6 for 90, which the empty cash cannot pay
        Assert.Equal(bought ? "Carry 5 +1 90 DISABLED 2/5" : "Carry 4 +1 25 DISABLED 1/5", UpgradeShop.Describe(carry));
    }

    [Fact]
    public void A_price_that_rose_past_the_cash_by_the_press_spends_nothing()
    {
        using var shop = new UpgradeShop("maple", 100);
        var player = shop.Play.Player.Definition!;
        shop.Open();
        var carry = shop.Row("agents/maple/Player").items[1];
        // The row was opened at level 0, where the step costs 25 and 100 would cover it. Moving
        // the level by hand changes the price due before the press.
        player.CapacityLevel = 2;

        // Calls the handler directly, so the refusal has to come from a price check at the press
        // and not from a disabled button.
        carry.OnClicked(carry.buttonBuy!);

        Assert.Equal((2, 100f), (player.CapacityLevel, shop.Cash.Amount));
        Assert.Empty(shop.Play.Sent("Upgrade"));
    }

    [Fact]
    public void The_last_step_turns_the_row_to_maxed_with_every_pip_reached()
    {
        using var shop = new UpgradeShop("maple", 600);
        var player = shop.Play.Player.Definition!;
        // Level 3 is the last but one of five steps, and 600 is the exact price of the final one.
        player.CapacityLevel = 3;
        shop.Open();
        var carry = shop.Row("agents/maple/Player").items[1];
        Assert.Equal("Carry 8 +2 600 DEFAULT 4/5", UpgradeShop.Describe(carry));

        shop.Buy(carry);

        // With no next step the gain is hidden, which Describe writes as "-", and both the price
        // text and the state read MAXED.
        Assert.Equal("Carry 10 - MAXED MAXED 5/5", UpgradeShop.Describe(carry));
        Assert.False(carry.buttonBuy!.Interactable);
        Assert.False(carry.xpIcon!.ActiveSelf);
        // The purchase used up the 600, so the cash is now exactly 10,000. Another tap must leave
        // both it and level 4 as they are, however much money there is.
        shop.Cash.Add(10_000f, false, 0f);
        shop.Buy(carry);
        Assert.Equal((4, 10_000f), (player.CapacityLevel, shop.Cash.Amount));
    }

    [Fact]
    public void Cash_that_reaches_a_price_enables_its_button_at_once_and_redrawing_keeps_one_pip_per_step()
    {
        using var shop = new UpgradeShop("maple", 30);
        shop.Open();
        var speed = shop.Row("agents/maple/Player").items[0];
        Assert.Equal(UiState.DISABLED, speed.ButtonState);

        // The cash climbs from 30 to 50 in steps of 1 and reaches the price of 40 at the tenth.
        // Many small changes also give a row that redraws each time the chance to pile up pips.
        for (var i = 0; i < 20; i++) shop.Cash.Add(1f, false, 0f);

        // No frame has run since the last addition, so the button must follow the cash within the
        // call.
        Assert.Equal(UiState.DEFAULT, speed.ButtonState);
        Assert.True(speed.buttonBuy!.Interactable);
        Assert.Equal(5, speed.pips.Count(p => !p.IsDestroyed));
        // The holder has two children besides the five pips, one of them the prototype used here.
        // Pips left behind by a redraw would raise the count.
        Assert.Equal(5, speed.protoPipOn!.Transform.Parent!.ChildCount - 2);
    }
}
