/*
 * Feeds hand-made upgrade collections with faults into a played world and opens the dialog on
 * them. Cases pairs a player definition with the property lines it should give and whether a press
 * spends. The other tests cover entries that cannot become rows and a world with no collection. A
 * collection must be put on the level before the dialog opens, because the rows are built at the
 * opening.
 */
using Engine;
using Vantrel.Idle;
using UiState = Vantrel.Utils.IUIState.UIState;

namespace Game.Tests.Upgrades;

/// <summary>Badly authored upgrade collections: each bad entry is skipped or shown as not for sale, and nothing throws.</summary>
public sealed class UpgradeContentFaultsTests
{
    /// <summary>
    /// Only the speed property gets a title and a percent display; the cases leave the capacity
    /// track null.
    /// </summary>
    private static AgentDefinition PlayerWith(List<AgentDefinition.ValueLevel>? speed, List<AgentDefinition.ValueLevel>? capacity) =>
        new() { Title = "Player", SpeedLevels = speed, CapacityLevels = capacity, SpeedProperty = new UpgradablePropertyDef { Title = "Speed", displayAsPercent = true } };

    /// <summary>
    /// A step's price is what it costs to leave it for the next one. Steps((0f, 10), (1f, 0))
    /// therefore shows 10 at level 0, and the last step's price is not asked.
    /// </summary>
    private static List<AgentDefinition.ValueLevel> Steps(params (float Value, int Price)[] steps) =>
        steps.Select(s => new AgentDefinition.ValueLevel { Value = s.Value, Price = s.Price, XpGain = 1 }).ToList();

    /// <summary>The player's definition for the case, the property lines expected and whether a press spends.</summary>
    public static TheoryData<string, AgentDefinition, string[], bool> Cases => new()
    {
        { "a track without steps gets no row", PlayerWith(new(), null), Array.Empty<string>(), false },
        { "a single step is no row for an agent", PlayerWith(Steps((1f, 0)), null), Array.Empty<string>(), false },
        { "a price of 0 is not for sale", PlayerWith(Steps((1f, 0), (1.5f, 0)), null), new[] { "Speed 100% +50% MAXED MAXED 1/2" }, false },
        { "a negative price is not for sale", PlayerWith(Steps((1f, -5), (1.5f, 0)), null), new[] { "Speed 100% +50% MAXED MAXED 1/2" }, false },
        { "a step value of 0 shows no gain", PlayerWith(Steps((0f, 10), (1f, 0)), null), new[] { "Speed 0% - 10 DEFAULT 1/2" }, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_track_is_skipped_or_not_for_sale(string because, AgentDefinition definition, string[] lines, bool spends)
    {
        using var shop = new UpgradeShop("maple", 100);
        var player = shop.Play.Player;
        // The player and the collection share one definition object, so the row in the dialog
        // stands for this player.
        player.Definition = definition;
        shop.Play.Level.UpgradesCollection = Collection(("me", definition));
        shop.Open();

        var row = Assert.Single(shop.Dialog!.tabs[0].Panel.items);
        // Compared by hand rather than with Assert.Equal so that the failure message can carry the
        // case's reason and the lines found.
        Assert.True(lines.SequenceEqual(row.items.Select(UpgradeShop.Describe)), because + ": " + string.Join(" | ", row.items.Select(UpgradeShop.Describe)));
        // Calls the handler directly, past the button's own interactable state, so the handler
        // itself has to refuse a step that is not for sale.
        foreach (var property in row.items) property.OnClicked(property.buttonBuy!);
        // Only the step priced 10 spends, 100 - 10 = 90. A price of -5 taken at its word would
        // raise the cash to 105 and fail.
        Assert.Equal(spends ? 90f : 100f, shop.Cash.Amount);
    }

    [Fact]
    public void Entries_without_an_upgradable_a_pool_key_or_a_tab_get_no_row_and_are_named_in_the_log()
    {
        using var shop = new UpgradeShop("maple", 0);
        var player = shop.Play.Asset<AgentDefinition>("agents/maple/Player");
        // One good entry, one without an upgradable and one whose tab id matches no tab.
        var collection = Collection(("me", player), ("me", null), ("nowhere", player));
        // This tab has no item template, so its entry has no pool key to make a row from. The tab
        // itself still appears, with no rows.
        collection.Tabs.Add(new UpgradesCollection.Tab { TabId = "bare", Title = "Bare" });
        collection.Upgradables.Add(new UpgradesCollection.UpgradeTabs { tabId = "bare", UpgradableDef = player });
        shop.Play.Level.UpgradesCollection = collection;

        var dialog = shop.Open();

        Assert.Equal(new[] { 1, 0 }, dialog.tabs.Select(t => t.Panel.items.Count));
        Assert.Contains(shop.Play.Warnings, w => w.Message.Contains("Spawn Prefab undefined"));
        Assert.Contains(shop.Play.Warnings, w => w.Message.Contains("names no upgradable"));
    }

    [Fact]
    public void A_world_without_an_upgrade_collection_opens_no_dialog()
    {
        using var shop = new UpgradeShop("maple", 0);
        shop.Play.Level.UpgradesCollection = null;

        ControllerGame.UI!.OpenUpgradeDialog();
        // Gives a dialog time to appear before its absence is checked.
        shop.Play.Run(0.6f);

        Assert.Null(shop.Dialog);
        Assert.Contains(shop.Play.Warnings, w => w.Message.Contains("No upgrade collection"));
    }

    private static UpgradesCollection Collection(params (string Tab, UpgradableDef? Def)[] entries)
    {
        // The only tab is "me". Entries are joined to tabs by id and added unchecked, so a caller
        // can pass a null definition or an unknown tab.
        var collection = new UpgradesCollection { Tabs = { new UpgradesCollection.Tab { TabId = "me", Title = "You", ItemTemplate = "UpgradeItemAgent", PanelColor = Color.White } } };
        foreach (var (tab, def) in entries) collection.Upgradables.Add(new UpgradesCollection.UpgradeTabs { tabId = tab, UpgradableDef = def });
        return collection;
    }
}
