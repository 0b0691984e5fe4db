/*
 * Plays the maple world through whole sessions, either new or resumed from hand-made save records,
 * and checks its stations: levels, shelves, saving, upgrades, lookups and the product chosen for
 * workers. A test states the saved records, lets the session load them, then reads the stations
 * and the collected warnings. The expected numbers, such as 11 stations, prices and shelf
 * capacities, depend on the world's assets, so changing that data can fail these tests without any
 * code change.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class WorldMapleTests
{
    [Fact]
    public void A_new_world_starts_every_station_at_its_first_level_without_a_warning()
    {
        using var world = PlaySession.NewGame();

        Assert.Equal(11, world.Stations.Stations.Count);
        // Levels count from 0, which is also the level of a station without a saved record.
        Assert.All(world.Stations.Stations, s => Assert.Equal(0, s.Level));
        Assert.All(world.Stations.Stations, s => Assert.NotNull(s.Model));
        Assert.Empty(world.Warnings);
        Assert.Equal(30f, ControllerGame.Level!.ResourceCash!.Amount);
    }

    [Fact]
    public void Saved_stations_restore_with_their_shelves_and_write_the_same_records_back()
    {
        // The records differ on purpose: an empty station, a stocked one with part of its upgrade
        // paid, and one at a higher level with other goods.
        var records = new[]
        {
            Maple.Record("printer", 1),
            Maple.Record("flyer_rack", 1, Maple.Repeat(Maple.Flyer, 8)) with { progress = 20f },
            Maple.Record("coffee_counter", 2, Maple.Repeat(Maple.Coffee, 5)),
        };
        using var world = PlaySession.Resume(Maple.Saved(records));

        // The saved progress of 20 counts as money already paid: 40 remain, so the upgrade costs
        // 60 in total.
        Assert.Equal(40f, world.Station("flyer_rack").MoneyLeftToUpgrade);
        Assert.Equal(8, world.Station("flyer_rack").Shelf!.Products.Count);
        Assert.Equal(5, world.Station("coffee_counter").Shelf!.Products.Count);
        Assert.Equal(2, world.Station("coffee_counter").Level);
        Assert.Empty(world.Warnings);

        // Saving goes into a fresh object, so what is read back comes from the live stations and
        // not from the records loaded above.
        var written = new SaveDataWorld();
        world.Stations.SavePopulate(written);
        foreach (var record in records)
        {
            var back = Assert.Single(written.Stations!, s => s.id == record.id);
            Assert.Equal((record.level, record.progress, record.timeUpgraded), (back.level, back.progress, back.timeUpgraded));
            // A missing product list and an empty one count as equal, since a station without
            // goods may be written either way.
            Assert.Equal(record.shelfProductGuids ?? new List<string>(), back.shelfProductGuids ?? new List<string>());
        }
        // Stations that had no record on loading are written too, so 3 records become 11.
        Assert.Equal(11, written.Stations!.Count);
    }

    [Fact]
    public void A_damaged_record_and_a_stranger_product_do_not_cost_the_other_stations_anything()
    {
        // Three kinds of bad data: a level of 17, a coffee among flyers, and 7 coffees for a shelf
        // of 6. The level is kept but offers no next one, the coffee is skipped while the flyer
        // after it still loads, and the seventh coffee is dropped.
        using var world = PlaySession.Resume(Maple.Saved(
            Maple.Record("printer", 17),
            Maple.Record("flyer_rack", 1, Maple.Flyer, Maple.Coffee, Maple.Flyer),
            Maple.Record("coffee_counter", 1, Maple.Repeat(Maple.Coffee, 7))));

        Assert.Equal((17, false), (world.Station("printer").Level, world.Station("printer").HasNextLevel));
        Assert.Equal(2, world.Station("flyer_rack").Shelf!.Products.Count);
        Assert.Equal(6, world.Station("coffee_counter").Shelf!.Products.Count);
        Assert.True(world.Logs.Contains("Station (flyer_rack[1]): Trying to add unacceptable product: products/common/Coffee", LogLevel.Warning));
        Assert.True(world.Logs.Contains("Station (coffee_counter[1]): Trying to add more products than its capacity", LogLevel.Warning));
    }

    [Fact]
    public void Levelling_up_the_rack_hands_its_flyers_to_the_bigger_rack_and_reports_it()
    {
        using var world = PlaySession.Resume(Maple.Saved(
            Maple.Record("printer", 1), Maple.Record("flyer_rack", 1, Maple.Repeat(Maple.Flyer, 8))));
        var rack = world.Station("flyer_rack");
        // Products, model and experience are captured before the upgrade, because it replaces the
        // model and its shelf. ToList takes a copy that the move cannot change.
        var flyers = rack.Shelf!.Products.ToList();
        var oldModel = rack.Model!;
        var xp = ControllerGame.Level!.ResourceXp!.Amount;

        rack.Upgrade();
        // One step lets the old model's removal take effect before IsAlive is asked.
        world.Host.Step();

        Assert.Equal(2, rack.Level);
        Assert.False(oldModel.IsAlive());
        // The same flyer objects move over, but in reverse order, as when they are taken from the
        // end of the old shelf one by one.
        Assert.Equal(flyers.AsEnumerable().Reverse(), rack.Shelf!.Products);
        // The total is not the number of goods: the shelf still holds 8 flyers, 4 short of these
        // 12.
        Assert.Equal(12, rack.GetTotalStockCount());
        Assert.Equal(xp + 8, ControllerGame.Level.ResourceXp.Amount);
        var sent = Assert.Single(world.Analytics.Events, e => e.Name == "StationUpgrade");
        Assert.Equal(("flyer_rack", "2", "maple"), (sent["StationId"], sent["Level"], sent["WorldId"]));
        Assert.Equal(12, rack.Shelf.GetProductCount(null) + 4);
    }

    [Fact]
    public void Lookups_find_the_world_stations_by_id_tag_and_upgrade_track()
    {
        using var world = PlaySession.Resume(Maple.Saved(Maple.Record("flyer_rack", 1)));
        var shelfTag = world.Asset<StationTag>("tags/Shelf");
        var desk = world.Asset<StationTag>("tags/Desk");
        var rackTrack = world.Asset<StationUpgradeDef>("upg/maple/FlyerRack");
        var counterTrack = world.Asset<StationUpgradeDef>("upg/maple/CoffeeCounter");

        Assert.Same(world.Station("flyer_rack"), world.Stations.GetStation("Flyer_Rack"));
        // The coffee counter has no record and is still locked, yet the tag lookup returns it, so
        // callers that need an unlocked station must check for that themselves.
        Assert.Equal(new[] { "flyer_rack", "coffee_counter" }, world.Stations.GetStations(shelfTag, null).Select(s => s.Id));
        // The second argument narrows the search, while null leaves it open. With the desk tag in
        // it, no shelf station remains.
        Assert.Null(world.Stations.GetStation(shelfTag, new List<StationTag> { desk }));
        Assert.Same(world.Station("flyer_rack"), world.Stations.GetStation(rackTrack));
        Assert.True(world.Stations.IsStationLocked(counterTrack));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(14)]
    [InlineData(99)]
    public void Workers_fetch_the_kind_with_the_larger_shortfall_in_proportion(int seed)
    {
        using var world = PlaySession.Resume(Maple.Saved(
            Maple.Record("flyer_rack", 1), Maple.Record("coffee_counter", 1, Maple.Repeat(Maple.Coffee, 2))));
        var shelves = new List<StationTag> { world.Asset<StationTag>("tags/Shelf") };
        var flyer = world.Asset<ProductDef>("products/maple/Flyer");
        var coffee = world.Asset<ProductDef>("products/common/Coffee");

        // The rack misses 8 flyers; the counter misses 4 coffees less the 2 it holds as a source: one draw in [0, 10) decides.
        Rng.Seed(seed);
        // Repeats the draw with the same seed, so it holds only while the choice takes exactly one
        // Next(0, 10) from Rng. Seeding after the session has loaded keeps earlier draws out of
        // the count.
        var expected = new System.Random(seed).Next(0, 10) < 8 ? flyer : coffee;

        Assert.Same(expected, world.Stations.GetWorkerProduct(null, shelves, null));
    }
}
