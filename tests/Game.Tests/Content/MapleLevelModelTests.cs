/*
 * Checks station models against their level records by resuming a saved game once per table row.
 * The first test compares the parts present on the model with what the record calls for; the
 * second overfills the shelf and measures where the products lie. Both use the same table, so a
 * new station or level needs only a new row there.
 */
using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Content;

/// <summary>Every level of every Maple Ward station: its model carries the parts its level record asks for.</summary>
public sealed class MapleLevelModelTests
{
    // station, level, front slots of the waiting line (chairs at the desk)
    public static TheoryData<string, int, int> Levels => new()
    {
        { "entrance", 0, 0 }, { "exit", 0, 0 }, { "recycling_bin", 0, 0 },
        { "printer", 0, 0 }, { "printer", 1, 0 }, { "printer", 2, 0 }, { "printer", 3, 0 },
        { "flyer_rack", 0, 0 }, { "flyer_rack", 1, 1 }, { "flyer_rack", 2, 2 }, { "flyer_rack", 3, 2 },
        { "coffee_machine", 0, 0 }, { "coffee_machine", 1, 0 }, { "coffee_machine", 2, 0 }, { "coffee_machine", 3, 0 },
        { "coffee_counter", 0, 0 }, { "coffee_counter", 1, 1 }, { "coffee_counter", 2, 2 }, { "coffee_counter", 3, 2 },
        { "donation_box", 0, 0 }, { "donation_box", 1, 1 }, { "donation_box", 2, 2 },
        { "signup_desk", 0, 0 }, { "signup_desk", 1, 1 }, { "signup_desk", 2, 2 }, { "signup_desk", 3, 2 },
        { "petition_tray", 0, 0 }, { "petition_tray", 1, 0 },
        { "button_press", 0, 0 }, { "button_press", 1, 1 }, { "button_press", 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_model_has_the_shelf_line_work_area_and_marker_its_record_needs(string id, int level, int frontSlots)
    {
        using var world = PlaySession.Resume(Maple.Saved(Maple.Record(id, level)));
        var station = world.Station(id);
        var record = station.CurrentLevel!;
        Assert.Equal(level, station.Level);

        // One-way check: a record without stocks may still come with a shelf, unless the station
        // is a build pad.
        if (record.Stocks is { Count: > 0 }) Assert.True(station.Shelf.IsAlive(), "a shelf for the stocked products");
        // Level 0 alone does not make a pad; there must also be a level to build up to.
        var isPad = level == 0 && station.HasNextLevel;
        if (isPad) Assert.False(station.Shelf.IsAlive(), "a build pad holds nothing");
        // Counts inactive slots too, so a chair that is hidden at the start is not missed.
        Assert.Equal(frontSlots, station.Model!.GetComponentsInChildren<StationQueueSlot>(includeInactive: true).Count());
        if (record.QueueMaxAgentCount > 0) Assert.True(station.Queue.IsAlive(), "a line for the guests to queue in");
        // Picking up or dropping is enough to need a work area. The comparison below works both
        // ways, so an area the player has no use for fails as well.
        var playerWorks = ((record.PickupEnabledFor | record.DropEnabledFor) & AgentType.PLAYER) != 0;
        Assert.Equal(playerWorks, station.WorkArea.IsAlive());
        Assert.Equal(station.HasNextLevel, station.MarkerUpgrade.IsAlive());
        Assert.Empty(world.Warnings);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_full_shelf_lays_every_product_out_on_its_model(string id, int level, int frontSlots)
    {
        // The shared table passes the slot count, which this test does not need.
        _ = frontSlots;
        var stock = FirstStock(id, level);
        // Levels with no definite product to stock pass here without further checks.
        if (stock is null) return;
        // more than any shelf holds: the restore stops at the capacity
        using var world = PlaySession.Resume(Maple.Saved(Maple.Record(id, level, Maple.Repeat(stock.UniqueId!, 60))));
        var station = world.Station(id);
        var shelf = station.Shelf!;

        // Holds the restored amount to the capacity, not to the 60 that were saved.
        Assert.Equal(station.GetTotalStockCount(), shelf.Products.Count);
        Assert.True(shelf.Products.Count > 0);
        // Measured from the station, so the limits hold wherever it stands on the map.
        var origin = station.Transform.Position;
        foreach (var product in shelf.Products)
        {
            // on the station, above the floor, and not piled up into the air
            var p = product.Transform.Position - origin;
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 2.2f);
            Assert.InRange(p.Y, 0.3f, 2.2f);
        }
    }

    /// <summary>
    /// Finds the first stocked product by opening the level in a session of its own, closed on
    /// return. Gives null when the level stocks nothing or its first stock accepts any product,
    /// since neither names a kind to fill the shelf with.
    /// </summary>
    private static ProductDef? FirstStock(string id, int level)
    {
        using var world = PlaySession.Resume(Maple.Saved(Maple.Record(id, level)));
        var product = world.Station(id).CurrentLevel!.Stocks?.FirstOrDefault()?.Product;
        return product is null || product.IsAny ? null : product;
    }
}
