using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>City Hall's office tracks on the real content: a bought shelf-size step grows the shelves of the stations on it.</summary>
public class CityHallUpgradeTests
{
    [Theory]
    // the copier's step grows its hopper and, on the tray's own channel, the tray beside it
    [InlineData("Copier", "copier", 1, "Ream", 4, 6)]
    [InlineData("Copier", "copier_tray", 1, "TaxForm", 12, 18)]
    [InlineData("MailRoom", "mail_room", 1, "MailBundle", 12, 18)]
    // the dock works from the start: its track is on from its first level
    [InlineData("LoadingDock", "loading_dock", 0, "Ream", 12, 18)]
    [InlineData("FormsCubby", "forms_cubby", 1, "TaxForm", 10, 12)]
    [InlineData("StampPress", "stamp_press", 1, "Permit", 6, 9)]
    public void A_bought_shelf_size_step_grows_the_shelves_of_its_offices(string track, string stationId, int level, string product, int before, int after)
    {
        var world = SaveDataWorld.CreateDefault("cityhall");
        world.IsNewWorld = false;
        world.Stations = new List<SaveStation> { new() { id = "copier", level = 1 }, new() { id = "copier_tray", level = 1 }, new() { id = stationId, level = level } };
        using var game = PlaySession.Resume(new SaveData { Global = { WorldId = "cityhall" }, World = world });
        var upgrade = game.Asset<StationUpgradeDef>("upg/cityhall/" + track);
        var kind = game.Asset<ProductDef>("products/cityhall/" + product);
        var station = game.Station(stationId);
        try
        {
            Assert.False(upgrade.IsLocked);
            Assert.Equal(before, station.GetStockCount(kind));
            upgrade.OnUpgradeCapacity(true, null);
            Assert.Equal(after, station.GetStockCount(kind));
        }
        finally
        {
            upgrade.Reset();
        }
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void An_office_track_stays_locked_until_its_office_is_built()
    {
        using var game = PlaySession.NewGame("cityhall");
        Assert.True(game.Asset<StationUpgradeDef>("upg/cityhall/StampPress").IsLocked);
        Assert.True(game.Asset<StationUpgradeDef>("upg/cityhall/MapPrinter").IsLocked);
        Assert.False(game.Asset<StationUpgradeDef>("upg/cityhall/LoadingDock").IsLocked);
    }
}
