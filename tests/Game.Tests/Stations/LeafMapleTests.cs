/*
 * Runs the flyer rack inside a resumed play session instead of building it from loose parts.
 * RackWithFlyers prepares a save with a printer and a stocked rack, and each test then looks the
 * rack up by its station name. The tests cover the layout of its shelf, a capacity purchase and
 * the places in its queue. Each session is disposed at the end of its test.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

/// <summary>The flyer rack of Maple Ward, from its content: its shelf, its sign, its line and its bought shelf size.</summary>
public class LeafMapleTests
{
    private static PlaySession RackWithFlyers(int flyers) =>
        PlaySession.Resume(Maple.Saved(Maple.Record("printer", 1), Maple.Record("flyer_rack", 1, Maple.Repeat(Maple.Flyer, flyers))));

    [Fact]
    public void A_restored_rack_lays_its_flyers_out_and_keeps_them_put_from_one_layout_to_the_next()
    {
        using var world = RackWithFlyers(5);
        var shelf = world.Station("flyer_rack").Shelf!;
        world.Host.Run(1f);
        // ToList stores the positions as values now; a lazy query would read the moved products
        // later.
        var restored = shelf.Products.Select(p => p.Transform.Position).ToList();

        shelf.UpdateProductsPositions();
        var pass1 = shelf.Products.Select(p => p.Transform.Position).ToList();
        shelf.UpdateProductsPositions();

        Assert.Equal(5, pass1.Distinct().Count());
        Assert.Equal(pass1, shelf.Products.Select(p => p.Transform.Position));
        Assert.Equal(restored[0], pass1[0]);
        // The first relayout may shift the later flyers by up to 0.05, while the second must
        // reproduce the first exactly.
        for (var i = 1; i < 5; i++) Assert.InRange(Vector3.Distance(restored[i], pass1[i]), 0f, 0.05f);
        Assert.True(shelf.SignMax!.IsActive);
        Assert.Equal("5 / 8", shelf.SignMax.progressText!.Value);
    }

    [Fact]
    public void Buying_shelf_size_raises_the_racks_capacity_rounded_to_even_and_its_sign_follows()
    {
        // Eight flyers fill the starting capacity, so IsFull can turn false only through the
        // purchase.
        using var world = RackWithFlyers(8);
        var rack = world.Station("flyer_rack");
        var track = world.Asset<StationUpgradeDef>("upg/maple/FlyerRack");
        Assert.True(rack.Shelf!.IsFull);

        track.OnUpgradeCapacity(true, null);
        world.Host.Run(0.5f);

        Assert.Equal(10, rack.GetTotalStockCount());
        Assert.False(rack.Shelf.IsFull);
        Assert.Equal("8 / 10", rack.Shelf.SignMax!.progressText!.Value);
        Assert.Equal(1, track.Save().levelCapacity);
    }

    [Fact]
    public void Guests_stand_at_the_racks_front_slot_and_then_along_its_line()
    {
        using var world = RackWithFlyers(0);
        var queue = world.Station("flyer_rack").Queue!;
        var guests = Enumerable.Range(0, 3).Select(i => new SceneObject("Guest" + i).AddComponent<Agent>()).ToList();
        foreach (var guest in guests) queue.QueueEntered(guest);

        // With one slot, the first guest takes it and the other two get places in the line.
        Assert.Equal(1, queue.SlotsCount);
        var front = queue.GetPosDir(guests[0])!;
        Assert.True(front.inQueueFront);
        Near(queue.slots[0].Transform.Position, front.position);
        var second = queue.GetPosDir(guests[1])!;
        var third = queue.GetPosDir(guests[2])!;
        Assert.False(second.inQueueFront);
        // Compared to one decimal, so neighbours in the line stand about 1 unit apart.
        Assert.Equal(1f, Vector3.Distance(second.position, third.position), 1);
    }
}
