/*
 * Covers a shelf's removal order, its layouts on curves and slots, its capacity, its events, and
 * products that jump in or are loaded. Tests get their shelf from LeafShelfRig, often through
 * Linear, stack kinds a, b and c, and compare local positions with places worked out by hand.
 * Listeners are attached after any stacking that should not be counted. Tests that check settled
 * places often call UpdateProductsPositions first, which lays the whole shelf out again.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using Vantrel.Utils;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafShelfTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly ProductDef A = Kind("a");
    private readonly ProductDef B = Kind("b");
    private readonly ProductDef C = Kind("c");
    /// <summary>
    /// Used as a stock kind, it lets a, b and c all count towards one amount; passed to a removal,
    /// it matches whatever is on top.
    /// </summary>
    private readonly ProductDef Any = Kind("any", any: true);

    public void Dispose() => _f.TearDown();

    private static ProductEntity Stock(ProductDef kind, int amount) => new() { Product = kind, Amount = amount };

    /// <summary>
    /// Without lengths there is one curve of length 1. The default stock of 20 stays well above
    /// what these tests stack, so capacity does not interfere.
    /// </summary>
    private LeafShelfRig Linear(int stock = 20, params float[] lengths) =>
        LeafShelfRig.Build(_f, null, LeafShelfRig.Straight(lengths.Length == 0 ? new[] { 1f } : lengths), false, Stock(Any, stock));

    /// <summary>
    /// Attribute rows can only hold constants, so they name a kind and this returns the very
    /// instance that was stacked. Null stays null, which a removal treats as any kind.
    /// </summary>
    private ProductDef? Named(string? name) => name switch { "a" => A, "b" => B, "c" => C, "any" => Any, _ => null };

    /// <summary>
    /// The stack is a b a b from the bottom. Null and "any" take index 3, "a" skips the b on top
    /// and takes index 2, and "c" finds nothing, which is written as -1.
    /// </summary>
    [Theory]
    [InlineData(null, 3, "a b a")]
    [InlineData("any", 3, "a b a")]
    [InlineData("a", 2, "a b b")]
    [InlineData("c", -1, "a b a b")]
    public void Removing_takes_the_top_for_any_kind_and_the_topmost_of_a_named_kind(string? kind, int removedIndex, string left)
    {
        var rig = Linear();
        // ToList makes the additions happen here, before the listener is attached; the query alone
        // would add nothing until it was read.
        var stacked = new[] { A, B, A, B }.Select(k => rig.Add(k)).ToList();
        var changes = 0;
        rig.Shelf.OnShelfChanged.AddListener(() => changes++);

        var removed = rig.Shelf.RemoveProduct(Named(kind));

        Assert.Same(removedIndex < 0 ? null : stacked[removedIndex], removed);
        Assert.Equal(left, string.Join(" ", rig.Kinds()));
        Assert.Equal(removedIndex < 0 ? 0 : 1, changes);
        // The products left close the gap: once index 2 is gone, the last b moves from 0.3 to 0.2.
        for (var i = 0; i < rig.Shelf.Products.Count; i++)
            Near(new Vector3(0.1f * i, 0, 0), rig.Shelf.Products[i].Transform.LocalPosition);
    }

    [Fact]
    public void Removing_several_goes_top_first_and_answers_none_only_on_an_empty_shelf()
    {
        var rig = Linear();
        // An empty shelf answers null, while a shelf that holds products but none of the kind
        // answers an empty list. Callers have to handle both.
        Assert.Null(rig.Shelf.RemoveProducts(A, 5));
        var stacked = new[] { A, B, A, B }.Select(k => rig.Add(k)).ToList();
        var changes = 0;
        rig.Shelf.OnShelfChanged.AddListener(() => changes++);

        var none = rig.Shelf.RemoveProducts(C, 5);
        var taken = rig.Shelf.RemoveProducts(A, 5);

        Assert.Empty(none!);
        Assert.Equal(new[] { stacked[2], stacked[0] }, taken);
        Assert.Equal("b b", string.Join(" ", rig.Kinds()));
        // One change is raised per call, not per product, and the call that took nothing raises
        // one too.
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// Each place reads curve:distance. On curves of 0.7 the fourth product would start at 0.75,
    /// past the end. LINEAR starts the next curve at 0, while LINEAR_CONNECTED carries the
    /// overshoot of 0.05 over. After the second curve both return to the first, the connected one
    /// at 0.8 - 0.7 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(StationShelf.StackMode.LINEAR, "0:0 0:0.25 0:0.5 1:0 1:0.25 1:0.5 0:0")]
    [InlineData(StationShelf.StackMode.LINEAR_CONNECTED, "0:0 0:0.25 0:0.5 1:0.05 1:0.3 1:0.55 0:0.1")]
    public void A_linear_shelf_moves_to_the_next_curve_once_it_passes_a_curves_end(StationShelf.StackMode mode, string places)
    {
        var rig = LeafShelfRig.Build(_f, (s, _) => s.stackMode = mode, LeafShelfRig.Straight(0.7f, 0.7f), false, Stock(Any, 20));
        for (var i = 0; i < 7; i++) rig.Add(A, 0.25f);
        rig.Shelf.UpdateProductsPositions();

        // The curve number becomes z, because Straight lays its curves 1 apart in z, and the
        // distance becomes x.
        var expected = places.Split(' ').Select(p => p.Split(':')).Select(p => new Vector3(float.Parse(p[1]), 0, float.Parse(p[0]))).ToList();
        for (var i = 0; i < expected.Count; i++) Near(expected[i], rig.Shelf.Products[i].Transform.LocalPosition);
        // This is the place of the eighth product, one step of 0.25 after the seventh at 0 or 0.1.
        Near(mode == StationShelf.StackMode.LINEAR ? new Vector3(0.25f, 0, 0) : new Vector3(0.35f, 0, 0), rig.Shelf.GetPosDirLast().position);
    }

    [Fact]
    public void A_round_robin_shelf_deals_products_to_its_curves_in_turn()
    {
        var rig = LeafShelfRig.Build(_f, (s, _) => s.stackMode = StationShelf.StackMode.ROUND_ROBIN, LeafShelfRig.Straight(1, 1, 1), false, Stock(Any, 20));
        // Product i goes to curve i % 3 at 0.1 * (i / 3), so product 4 is on curve 1 at 0.1 and
        // the next one belongs on curve 2 at 0.1.
        for (var i = 0; i < 5; i++) rig.Add(A);

        var places = rig.Shelf.Products.Select(p => p.Transform.LocalPosition).ToList();

        Near(new Vector3(0, 0, 0), places[0]);
        Near(new Vector3(0, 0, 1), places[1]);
        Near(new Vector3(0, 0, 2), places[2]);
        Near(new Vector3(0.1f, 0, 0), places[3]);
        Near(new Vector3(0.1f, 0, 1), places[4]);
        Near(new Vector3(0.1f, 0, 2), rig.Shelf.GetPosDirLast().position);
    }

    [Fact]
    public void A_slot_shelf_puts_extra_products_on_the_first_slots_again()
    {
        var rig = LeafShelfRig.Build(_f, (shelf, obj) =>
        {
            shelf.useSlots = true;
            for (var i = 0; i < 4; i++)
            {
                var slot = SceneObject.Create("Slot" + i, obj.Transform);
                slot.Transform.LocalPosition = new Vector3(i, 0, 0);
                // Each slot is turned differently, so a product with the rotation of a wrong slot
                // is caught.
                slot.Transform.LocalRotation = Quat.Euler(0, 30 * i, 0);
                shelf.Slots.Add(slot.AddComponent<StationShelfSlot>());
            }
        }, null, false, Stock(Any, 20));
        for (var i = 0; i < 6; i++) rig.Add(A);
        rig.Shelf.UpdateProductsPositions();

        var products = rig.Shelf.Products;
        Near(new Vector3(3, 0, 0), products[3].Transform.LocalPosition);
        // Slots are reused by i % 4: products 4 and 5 land exactly on products 0 and 1, with no
        // offset for a second layer.
        Near(products[0].Transform.LocalPosition, products[4].Transform.LocalPosition);
        Near(products[1].Transform.LocalPosition, products[5].Transform.LocalPosition);
        Same(products[1].Transform.LocalRotation, products[5].Transform.LocalRotation);
        // A product looks along the slot's reversed forward. GetChild(1) is the second slot
        // because the slots became children of the shelf before any product did.
        Same(Quat.LookRotation(-products[1].Transform.Parent!.GetChild(1).Forward, Vector3.UnitY), products[1].Transform.LocalRotation);
    }

    [Fact]
    public void A_slot_shelf_without_slots_keeps_its_products_at_its_origin_and_says_so_once()
    {
        var rig = LeafShelfRig.Build(_f, (s, _) => s.useSlots = true, null, false, Stock(Any, 20));
        rig.Add(A);
        rig.Add(B);

        Assert.All(rig.Shelf.Products, p => Near(Vector3.Zero, p.Transform.LocalPosition));
        // Two products were placed without a slot, yet the warning is logged a single time.
        Assert.Equal(1, _f.Count("places products at slots but has none", LogLevel.Warning));
    }

    /// <summary>
    /// The stocks are summed first, then rounded after each factor, with halves going to the even
    /// number. 3 * 1.5 = 4.5 gives 4; 5 * 1.5 = 7.5 gives 8, and a second factor of 1.5 makes that
    /// 12, where rounding only once would give 11.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 1.5f, 1f, 4)]
    [InlineData(new[] { 3, 2 }, 1.5f, 1f, 8)]
    [InlineData(new[] { 5 }, 1f, 0.5f, 2)]
    [InlineData(new[] { 5 }, 1.5f, 1.5f, 12)]
    [InlineData(new[] { 4 }, 1f, 1f, 4)]
    public void The_shelf_is_full_at_the_stations_rounded_capacity(int[] stocks, float boost, float track, int capacity)
    {
        var kinds = new[] { A, B };
        var rig = LeafShelfRig.Build(_f, null, LeafShelfRig.Straight(1), false, stocks.Select((n, i) => Stock(kinds[i], n)).ToArray());
        // Both factors are set after the station has started, so the shelf must not hold on to a
        // capacity worked out during Init.
        rig.Level.Upgrades = new StationUpgradeDef { CapacityLevels = { new() { Value0 = track } } };
        rig.Station.AddBoost(new StationBoostDef { StockSizeFactor = boost }, this);

        for (var i = 0; i < capacity - 1; i++) rig.Add(A);
        Assert.False(rig.Shelf.IsFull);
        rig.Add(A);
        Assert.True(rig.Shelf.IsFull);
        Assert.Equal(1f, rig.Shelf.CapacityPercent);
        // One product beyond capacity must not take the share above 1.
        rig.Add(A);
        Assert.Equal(1f, rig.Shelf.CapacityPercent);
    }

    [Fact]
    public void A_shelf_without_capacity_reads_empty_until_it_holds_something()
    {
        // No stocks are given, so the capacity is 0. The share must avoid dividing by it: it reads
        // 0 while the shelf is empty and 1 once something lies there, and the shelf counts as full
        // throughout.
        var rig = LeafShelfRig.Build(_f, null, LeafShelfRig.Straight(1), false);
        Assert.Equal(0f, rig.Shelf.CapacityPercent);
        Assert.True(rig.Shelf.IsFull);
        rig.Add(A);
        Assert.Equal(1f, rig.Shelf.CapacityPercent);
    }

    /// <summary>
    /// The shelf holds 3 a against a stock of 5. A count of 1 makes 4 and answers false; 2 makes 5
    /// and answers true, as does anything above.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Can_accept_answers_whether_the_count_would_reach_the_stock(int count, bool expected)
    {
        var rig = LeafShelfRig.Build(_f, null, LeafShelfRig.Straight(1), false, Stock(A, 5), Stock(B, 5));
        for (var i = 0; i < 3; i++) rig.Add(A);
        rig.Add(B);

        Assert.Equal(expected, rig.Shelf.CanAccept(A, count));
        Assert.False(rig.Shelf.IsFullOf(A));
        Assert.True(rig.Shelf.HasProducts(new List<ProductEntity> { Stock(A, 3), Stock(B, 1) }));
        Assert.False(rig.Shelf.HasProducts(new List<ProductEntity> { Stock(B, 2) }));
        Assert.Equal(new[] { "a", "a", "a", "b" }, rig.Shelf.GetProductGuids());
        // The b lies on top of the whole stack, so the top a is at index 2.
        Assert.Same(rig.Shelf.Products[2], rig.Shelf.GetTopProduct(A));
        Assert.Null(rig.Shelf.GetTopProduct(C));
    }

    [Fact]
    public void Layout_jitter_comes_from_seed_1234_per_pass_and_stays_put_between_passes()
    {
        var rig = LeafShelfRig.Build(_f, (s, _) =>
        {
            // The lower rotation bound is left at its default, which the expected turns below take
            // to be zero.
            s.positionRandomMin = new Vector3(-0.05f);
            s.positionRandomMax = new Vector3(0.05f);
            s.rotationRandomMax = new Vector3(0, 40, 0);
        }, LeafShelfRig.Straight(1), false, Stock(Any, 20));
        var first = rig.Add(A);
        var firstPlace = first.Transform.LocalPosition;
        for (var i = 0; i < 3; i++) rig.Add(A);

        rig.Shelf.UpdateProductsPositions();
        var pass1 = rig.Shelf.Products.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)).ToList();
        rig.Shelf.UpdateProductsPositions();
        var pass2 = rig.Shelf.Products.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)).ToList();

        Assert.Equal(pass1, pass2);
        // The first product gets the same jitter when added alone as in a full pass, so later
        // additions do not make it move.
        Assert.Equal(firstPlace, pass1[0].LocalPosition);
        // Repeats the shelf's own draws: one generator per pass, and for each product first the
        // position and then the rotation. Drawing in another order, or skipping a draw, would
        // shift all later values.
        var random = new Random(1234);
        for (var i = 0; i < 4; i++)
        {
            var jitter = Utilities.RandomRangeVector(new Vector3(-0.05f), new Vector3(0.05f), random);
            var turn = Utilities.RandomRangeVector(Vector3.Zero, new Vector3(0, 40, 0), random);
            // The first product sits at 0.0001 on the curve, not at 0; the others are at 0.1 * i.
            Near(new Vector3(i == 0 ? 0.0001f : 0.1f * i, 0, 0) + jitter, pass1[i].LocalPosition, 1e-4f);
            Same(Quat.Euler(turn) * Quat.LookRotation(Vector3.UnitX, Vector3.UnitY), pass1[i].LocalRotation);
        }
    }

    [Fact]
    public void A_random_shelf_keeps_places_and_gives_the_next_product_the_entry_of_its_count()
    {
        var rig = LeafShelfRig.Build(_f, (s, _) => s.stackMode = StationShelf.StackMode.RANDOM, LeafShelfRig.Straight(1), false, Stock(Any, 20));
        var stacked = new[] { A, B, A, A, A }.Select(k => rig.Add(k)).ToList();
        var places = stacked.Select(p => p.Transform.LocalPosition).ToList();
        Assert.Equal(5, places.Distinct().Count());

        Assert.Same(stacked[1], rig.Shelf.RemoveProduct(B));
        var next = rig.Add(C);

        for (var i = 0; i < 5; i++) Assert.Equal(places[i], stacked[i].Transform.LocalPosition);
        // After the removal four products remain, so the new one takes entry 4, which stacked[4]
        // already occupies. The gap left by the b stays open, and nobody moves.
        Assert.Equal(places[4], next.Transform.LocalPosition);
        // The shelf holds five products again, so the next place is entry 5 of the map, the same
        // object and not an equal copy.
        Assert.Same(rig.Shelf.positionMap![5], rig.Shelf.GetPosDirLast());
    }

    [Fact]
    public void A_random_shelf_too_short_for_a_place_puts_products_at_its_origin_and_says_so_once()
    {
        // The only curve is 0.1 long, no longer than one product, so no random place can be found
        // and the origin is the fallback.
        var rig = LeafShelfRig.Build(_f, (s, _) => s.stackMode = StationShelf.StackMode.RANDOM, LeafShelfRig.Straight(0.1f), false, Stock(Any, 20));
        rig.Add(A);
        rig.Add(A);

        Assert.All(rig.Shelf.Products, p => Near(Vector3.Zero, p.Transform.LocalPosition));
        Assert.Equal(1, _f.Count("no curve is long enough", LogLevel.Warning));
    }

    [Fact]
    public void A_global_shelf_faces_every_product_the_same_way_in_the_world()
    {
        var rig = LeafShelfRig.Build(_f, (s, _) => s.productRotation = ProductRotation.Global, LeafShelfRig.Straight(1, 1), false, Stock(Any, 20));
        // Turned after the build, so that local and world rotation differ. A shelf that set only
        // the local one would face its products 90 degrees off.
        rig.Station.Transform.Rotation = Quat.Euler(0, 90, 0);
        for (var i = 0; i < 3; i++) rig.Add(A);
        rig.Shelf.UpdateProductsPositions();

        foreach (var product in rig.Shelf.Products) Same(Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY), product.Transform.Rotation);
    }

    [Fact]
    public void Filling_and_emptying_raise_full_and_empty_before_changed()
    {
        var rig = LeafShelfRig.Build(_f, null, LeafShelfRig.Straight(1), false, Stock(A, 2));
        var events = new List<string>();
        rig.Shelf.OnShelfFull.AddListener(() => events.Add("full"));
        rig.Shelf.OnShelfEmpty.AddListener(() => events.Add("empty"));
        rig.Shelf.OnShelfChanged.AddListener(() => events.Add("changed"));

        rig.Add(A);
        rig.Add(A);
        // Asks for ten of any kind with two on the shelf: both go, and the listeners hear one
        // empty and one changed for the whole call.
        rig.Shelf.RemoveProducts(null, 10);

        Assert.Equal(new[] { "changed", "full", "changed", "empty", "changed" }, events);
    }

    [Fact]
    public void A_jumping_product_counts_at_once_and_a_consumed_one_never_does()
    {
        var rig = Linear();
        rig.Add(A);
        var jumping = MakeProduct(B);
        var consumed = MakeProduct(C);

        rig.Shelf.TransferProduct(jumping, 0f);
        rig.Shelf.TransferAndDestroyProduct(consumed, 0f);
        // Checked before any time has passed: the jumping b is already in the list while it still
        // animates, and the consumed c is not.
        Assert.Equal("a b", string.Join(" ", rig.Kinds()));
        Assert.True(jumping.IsAnimating);

        // Gives both animations time to end; only then does the b rest at its place and the c
        // cease to exist.
        _f.Run(1f);

        Assert.False(jumping.IsAnimating);
        Near(new Vector3(0.1f, 0, 0), jumping.Transform.LocalPosition);
        Assert.False(consumed.IsAlive());
        Assert.Equal(2, rig.Shelf.Products.Count);
    }

    [Fact]
    public void Loading_a_stack_appends_it_in_the_order_given()
    {
        var rig = Linear(stock: 3);
        var events = new List<string>();
        rig.Shelf.OnShelfFull.AddListener(() => events.Add("full"));
        rig.Shelf.OnShelfChanged.AddListener(() => events.Add("changed"));

        rig.Shelf.OnLoadStation(Products(A, B, C));
        rig.Shelf.OnLoadStation(new List<Product>());

        Assert.Equal("a b c", string.Join(" ", rig.Kinds()));
        // Three products fill the capacity of 3, yet full and changed are raised once for the
        // whole load. The empty list raises nothing and leaves the stack alone.
        Assert.Equal(new[] { "full", "changed" }, events);
        Near(new Vector3(0.2f, 0, 0), rig.Shelf.Products[2].Transform.LocalPosition);
        Assert.All(rig.Shelf.Products, p => Assert.Same(rig.Shelf.Transform, p.Transform.Parent));
    }
}
