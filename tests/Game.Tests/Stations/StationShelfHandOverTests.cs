/*
 * Checks how products move between saves, shelves and station levels, and how the manager chooses
 * shelves for guests, workers and the player. The first tests restore shelf contents and carry
 * them through an upgrade; the later ones set fill levels with Fill and ask the manager for a
 * station or product. Choices that draw on Rng are repeated over several seeds, with the shelves
 * filled so that only one answer is right.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class StationShelfHandOverTests
{
    private static SaveData Save(params SaveStation[] stations) =>
        new() { Global = { WorldId = "world_test" }, World = { Stations = stations.ToList() } };

    [Fact]
    public void Saved_shelf_products_come_back_bottom_first_and_are_written_back_the_same()
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var stamps = world.Kind("stamps");
        var station = world.Station("shelf", StationsFixture.Def(world.ShelfLevel("L0", (papers, 3), (stamps, 2))));
        var guids = new List<string> { "papers", "stamps", "papers" };

        // No level is given, so the station starts at 0 and uses the shelf of the first model.
        world.Start(Save(new SaveStation { id = "shelf", shelfProductGuids = guids, timeUpgraded = 4f }));

        Assert.Equal(guids, StationsFixture.Guids(station.Shelf!));
        // The products hang under the shelf's transform, so they would go down with its model
        // unless they were moved first.
        Assert.All(station.Shelf!.Products, p => Assert.Same(station.Shelf.Transform, p.Transform.Parent));
        var written = new SaveDataWorld();
        world.Manager.SavePopulate(written);
        Assert.Equal(guids, Assert.Single(written.Stations!).shelfProductGuids);
    }

    [Fact]
    public void Saved_products_that_cannot_go_back_are_skipped_one_by_one()
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var stamps = world.Kind("stamps");
        var station = world.Station("shelf", StationsFixture.Def(world.ShelfLevel("L0", (papers, 2))));

        // With room for two papers, the first fits, ghost is an unknown kind, stamps are not
        // stocked here, the second papers fits and the third is one too many. A refused entry does
        // not stop those after it.
        world.Start(Save(new SaveStation { id = "shelf", shelfProductGuids = new List<string> { "papers", "ghost", "stamps", "papers", "papers" } }));

        Assert.Equal(new[] { "papers", "papers" }, StationsFixture.Guids(station.Shelf!));
        Assert.True(world.Logs.Contains("Station (shelf[0]): Cannot find 'ghost' in product collection", LogLevel.Warning));
        Assert.True(world.Logs.Contains("Station (shelf[0]): Trying to add unacceptable product: stamps", LogLevel.Warning));
        Assert.True(world.Logs.Contains("Station (shelf[0]): Trying to add more products than its capacity", LogLevel.Warning));
    }

    [Fact]
    public void A_level_change_hands_every_product_to_the_new_shelf_before_the_old_model_goes()
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var stamps = world.Kind("stamps");
        var any = world.Any;
        var station = world.Station("shelf", StationsFixture.Def(
            world.ShelfLevel("L0", (papers, 3), (stamps, 3)),
            world.ShelfLevel("L1", (papers, 6), (stamps, 6))));
        world.Start(Save(new SaveStation { id = "shelf", shelfProductGuids = new List<string> { "papers", "stamps", "stamps" } }));
        var oldShelf = station.Shelf!;
        // A copy, because the old shelf's own list is empty after the upgrade.
        var products = oldShelf.Products.ToList();
        var changes = 0;

        station.Upgrade();
        station.Shelf!.OnShelfChanged.AddListener(() => changes++);
        // Lets the frame pass in which the old model is destroyed. A product left behind would
        // fail the checks for living products below.
        world.Step();

        Assert.NotSame(oldShelf, station.Shelf);
        Assert.False(oldShelf.IsAlive());
        Assert.Empty(oldShelf.Products);
        // Products leave the old shelf top first, so the new stack is the old one upside down.
        Assert.Equal(new[] { "stamps", "stamps", "papers" }, StationsFixture.Guids(station.Shelf));
        // Compares the products themselves and not just their kinds, so making new ones of the
        // same kinds would not pass.
        Assert.Equal(products.AsEnumerable().Reverse(), station.Shelf.Products);
        Assert.All(station.Shelf.Products, p => Assert.True(p.IsAlive()));
        Assert.NotNull(any);
    }

    [Fact]
    public void A_guest_goes_to_the_fullest_shelf_the_first_on_ties_and_to_an_empty_one_when_all_are_empty()
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var a = world.Station("a", StationsFixture.Def(world.ShelfLevel("A", (papers, 4))));
        var b = world.Station("b", StationsFixture.Def(world.ShelfLevel("B", (papers, 8))));
        var c = world.Station("c", StationsFixture.Def(world.ShelfLevel("C", (papers, 2))));
        var manager = world.Start();

        Assert.Same(a, manager.GetStationGuestShelfPickup(papers));

        // Fullness is a share of capacity and not a count: 2 of 4 ties with 4 of 8, and a wins as
        // the first although b holds more.
        Fill(a, papers, 2);
        Fill(b, papers, 4);
        Assert.Same(a, manager.GetStationGuestShelfPickup(papers));

        // 2 of 2 is completely full and beats both halves, though c is the smallest shelf.
        Fill(c, papers, 2);
        Assert.Same(c, manager.GetStationGuestShelfPickup(papers));
    }

    /// <summary>
    /// Adds one by one through the shelf itself, so the count has to fit its capacity to arrive in
    /// full.
    /// </summary>
    private static void Fill(Station station, ProductDef kind, int count)
    {
        for (var i = 0; i < count; i++) station.Shelf!.AddProduct(LeafFixture.MakeProduct(kind));
    }

    [Fact]
    public void Workers_drop_where_shelves_are_emptier_and_never_onto_a_full_one()
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var full = world.Station("full", StationsFixture.Def(world.ShelfLevel("F", (papers, 2))));
        var half = world.Station("half", StationsFixture.Def(world.ShelfLevel("H", (papers, 4))));
        var manager = world.Start();
        Fill(full, papers, 2);
        Fill(half, papers, 2);

        // The drop is chosen with the help of Rng, so one seed could hit the right shelf by luck;
        // the full one must not come up at any of the twenty.
        for (var seed = 0; seed < 20; seed++)
        {
            Rng.Seed(seed);
            Assert.Same(half, manager.GetStationWorkerDrop(papers, null));
        }
        // An empty tag list matches no station, whereas the null above sets no condition.
        Assert.Null(manager.GetStationWorkerDrop(papers, new List<StationTag>()));
    }

    [Fact]
    public void The_product_workers_fetch_is_the_shortfall_where_they_drop_less_what_lies_at_their_sources()
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var stamps = world.Kind("stamps");
        var shelf = world.Station("shelf", StationsFixture.Def(world.ShelfLevel("S", (papers, 5), (stamps, 2))));
        var manager = world.Start();
        // Stamps are now at 2 of 2 and papers at 0 of 5, so papers are the only kind with a
        // shortfall and no seed can change the answer.
        Fill(shelf, stamps, 2);

        for (var seed = 0; seed < 10; seed++)
        {
            Rng.Seed(seed);
            Assert.Same(papers, manager.GetWorkerProduct(null, null, null));
        }
        // The list limits the choice to stamps, which lack nothing, so the result is null and does
        // not fall back to papers.
        Assert.Null(manager.GetWorkerProduct(null, null, new List<ProductDef> { stamps }));

        Fill(shelf, papers, 5);
        Assert.Null(manager.GetWorkerProduct(null, null, null));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(6, true)]
    public void The_player_is_asked_to_pick_up_only_while_a_shelf_has_room_for_the_load(int held, bool expected)
    {
        using var world = new StationsFixture();
        var papers = world.Kind("papers");
        var shelf = world.Station("shelf", StationsFixture.Def(world.ShelfLevel("S", (papers, 10))));
        var manager = world.Start();
        Fill(shelf, papers, held);

        // The room has to be larger than the load of 3. With 6 of 10 held there are 4 places and
        // the answer is yes; with 7 held there are exactly 3 and it is already no.
        Assert.Equal(expected, manager.ShouldPlayerPickupProduct(papers, 3));
    }
}
