/*
 * Tests how trucks spawn, drive, load and unload, on a small road built in code, by advancing
 * simulated time and reading truck state, shelves and money. Each test makes a RoadWorld, adds its
 * spawners and then calls Road.Init, which puts the first truck on the road at once; after that it
 * runs the world for some seconds or step by step. TruckShelfTests takes the same path but
 * reshapes the template's bed beforehand, so the products it inspects were placed by an ordinary
 * spawn. The test owns the RoadWorld and disposes it when done.
 */
using System.Numerics;
using Engine;
using Game.Tests.Agents;
using Game.Tests.Stations;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Workers;

/// <summary>
/// A straight road along +z from the origin: 20 units to the approach knot, 5 more into the bay, 15 to the end; its
/// station has a shelf served by <see cref="WorkerShelfProcess"/>; trucks are made in code and pooled.
/// </summary>
public sealed class RoadWorld : IDisposable
{
    /// <summary>
    /// The stock is an amount on the dock's level, not products on its shelf: the pick-up test
    /// leaves it at 24, yet its van gets only the three mails the test adds by hand. The build
    /// callback runs once everything is wired but before the world starts, so it can still change
    /// the template that trucks are made from.
    /// </summary>
    public RoadWorld(Station.ProcessType type, int stock = 24, Action<RoadWorld>? build = null)
    {
        // A fixed seed makes draws from this generator repeat from run to run, so a test that
        // needs varied loads gets the same ones each time.
        Engine.Maths.Rng.Seed(99);
        World = new StationsFixture();
        Paper = World.Kind("paper");
        Mail = World.Kind("mail");
        var level = new StationLevel { Model = World.Model("Dock", shelf: true), MoneyPerItem = 3, Stocks = new List<ProductEntity> { new() { Product = type == Station.ProcessType.DEPOSIT ? Paper : Mail, Amount = stock } } };
        // Strategy is assigned inside this callback, while the station is being put together,
        // which is why the property starts as null! and has a private setter.
        Dock = World.Station("dock", StationsFixture.Def(level), parts: obj => Strategy = obj.AddComponent<WorkerShelfProcess>());
        Pile = new SceneObject("Pile").AddComponent<MoneyStack>();
        Dock.moneyStack = Pile;

        Template = SceneObject.Create("TestTruck", World.Templates.Transform);
        Template.AddComponent<Truck>();
        var load = SceneObject.Create("Load", Template.Transform);
        Shelf = load.AddComponent<TruckShelf>();
        Shelf.stackMode = TruckShelf.StackMode.LINEAR;
        // The default bed is one straight curve, 3 units long, running towards -z from the bed's
        // origin.
        load.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0, 0, -3)));
        SceneObject.Create("Carry", Template.Transform).AddComponent<TruckCarry>().Shelf = Shelf;
        var pools = new SceneObject("Pools").AddComponent<PoolerPart>();
        pools.AddToPool(Template);

        Kinds = new TruckCollection { Name = "kinds" };
        Kinds.Trucks.Add(new TruckDefinition { Name = "paper truck", Template = Template, AllowedProducts = { Paper, Mail } });
        var roadObject = new SceneObject("Road");
        Road = roadObject.AddComponent<TruckManager>();
        // The knots lie at 0, 20, 25 and 40 along z. Index 1 below therefore picks the approach
        // knot at 20, and the one after it, at 25, is the bay where trucks stop.
        roadObject.AddComponent<Spline>().Curves.Add(SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0, 0, 20), new Vector3(0, 0, 25), new Vector3(0, 0, 40)));
        Road.spline = roadObject.GetComponent<Spline>();
        Road.StationOutput = Dock;
        Road.TruckProcessType = type;
        Road.approachKnotIndex = 1;
        build?.Invoke(this);
        World.Start();
    }

    public StationsFixture World { get; }
    public ProductDef Paper { get; }
    public ProductDef Mail { get; }
    public Station Dock { get; }
    public MoneyStack Pile { get; }
    public WorkerShelfProcess Strategy { get; private set; } = null!;
    public SceneObject Template { get; }
    /// <summary>
    /// The bed of the template, not of a truck on the road; tests reach a truck's own bed through
    /// the truck.
    /// </summary>
    public TruckShelf Shelf { get; }
    public TruckCollection Kinds { get; }
    public TruckManager Road { get; }

    /// <summary>
    /// Adds a spawner with a fixed interval (both ends of the range are equal) and a single load
    /// entry holding all the given lines, of which each truck receives one. Tests call it before
    /// Road.Init.
    /// </summary>
    public TruckSpawn Spawner(string uid, int maxCount, float interval, params SpawnOrderItem[] lines)
    {
        var spawner = new TruckSpawn
        {
            Name = uid,
            TruckCollection = Kinds,
            SpawnInterval = new Vantrel.Utils.Range(interval, interval, true),
            Count = { new SpawnCount { guid = uid + "-count", MaxCount = maxCount } },
            Order = { new SpawnItem { guid = uid + "-load", OrderTotalItems = new RangeInt(0, 0, true) } },
        }.WithUid(uid);
        spawner.Order[0].Order.AddRange(lines);
        Road.Spawns.Add(spawner);
        return spawner;
    }

    public void Run(float seconds) => World.Run(seconds);

    public void Dispose()
    {
        // A test may have destroyed the road itself, so it is checked first; it goes before the
        // world it stands in.
        if (Road.IsAlive()) Road.Destroy();
        World.Dispose();
    }
}


public class TruckRulesTests
{
    [Fact]
    public void A_road_with_a_cap_of_two_sends_one_truck_at_once_a_second_one_interval_later_and_no_third()
    {
        using var w = new RoadWorld(Station.ProcessType.DEPOSIT, stock: 0);
        var spawner = w.Spawner("paper", 2, 4f, AgentsFixture.Line(w.Paper, count: 6));
        w.Road.Init();
        // The counts are read at 0, 3.9, 4.1 and 16.1 seconds: just before and after the second
        // truck is due at 4, then past 8, 12 and 16, when a third would have come without the cap.
        Assert.Equal(1, w.Road.Count);
        w.Run(3.9f);
        Assert.Equal(1, w.Road.Count);
        w.Run(0.2f);
        Assert.Equal(2, w.Road.Count);
        w.Run(12f);
        Assert.Equal(2, w.Road.Count);
        Assert.Same(w.Road.trucks[0], w.Road.trucks[1].TruckAhead);
        // Reaching the cap must not mark the count entry as consumed.
        Assert.Equal(0, spawner.Count[0].IsConsumed ? 1 : 0);
    }

    [Fact]
    public void Two_spawners_on_one_road_share_its_cap()
    {
        using var w = new RoadWorld(Station.ProcessType.DEPOSIT, stock: 0);
        w.Spawner("a", 2, 1f, AgentsFixture.Line(w.Paper, count: 1));
        w.Spawner("b", 2, 1f, AgentsFixture.Line(w.Paper, count: 1));
        w.Road.Init();
        w.Run(5f);
        // With a cap of two each and one-second intervals, separate counting would have put four
        // trucks out by now.
        Assert.Equal(2, w.Road.Count);
    }

    [Fact]
    public void A_recipe_of_three_lines_gives_a_truck_one_of_them_and_an_all_line_carries_one_product()
    {
        using var w = new RoadWorld(Station.ProcessType.DEPOSIT, stock: 0);
        var third = w.World.Kind("forms");
        // The truck definition allows only paper and mail, so the third kind has to be allowed
        // before a line can ask for it.
        w.Kinds.Trucks[0].AllowedProducts.Add(third);
        w.Spawner("mixed", 10, 0.1f, AgentsFixture.Line(w.Paper, count: 2), AgentsFixture.Line(w.Mail, count: 3),
            new SpawnOrderItem { Product = third, Count = 4, All = true });
        w.Road.Init();
        // At 0.1 second intervals this is long enough to reach the cap of ten trucks, enough draws
        // for each of the three lines to turn up.
        w.Run(1.5f);
        var loads = w.Road.trucks.Select(t => (t.Order!.ProductsOrder.Count, t.Carry!.TotalProductCount, t.Order.ProductsOrder[0].Product)).ToList();
        Assert.All(loads, l => Assert.Equal(1, l.Item1));
        Assert.Contains(loads, l => l.Item3 == w.Paper && l.Item2 == 2);
        Assert.Contains(loads, l => l.Item3 == w.Mail && l.Item2 == 3);
        // The line's Count is 4, but with All set the truck carries a single product.
        Assert.Contains(loads, l => l.Item3 == third && l.Item2 == 1);
    }

    [Theory]
    [InlineData(0f, 0.04f)]
    [InlineData(10f, 10f)]
    [InlineData(100f, 40f)]
    public void The_road_gives_its_places_by_distance_from_a_hair_past_its_start_to_its_end(float distance, float z)
    {
        using var w = new RoadWorld(Station.ProcessType.DEPOSIT);
        w.Road.Init();
        Assert.Equal(40f, w.Road.TruckEnd, 3);
        Assert.Equal(20f, w.Road.truckApproachDistance, 3);
        Assert.Equal(25f, w.Road.truckBackingDistance, 3);
        var place = w.Road.GetPosDir(distance);
        // Distances are clamped to the road: 0 gives 0.04 rather than the exact start, and 100
        // gives the end at 40. Comparing to two decimals still tells 0.04 from 0.
        Assert.Equal(z, place.position.Z, 2);
        Assert.Equal(-1, place.queueIndex);
    }

    [Fact]
    public void A_delivery_truck_eases_into_its_bay_backwards_unloads_and_its_follower_waits_ten_behind_never_reversing()
    {
        using var w = new RoadWorld(Station.ProcessType.DEPOSIT);
        w.Spawner("paper", 2, 8f, AgentsFixture.Line(w.Paper, count: 6));
        w.Road.Init();
        var first = w.Road.trucks[0];
        Assert.Equal(3f, first.followVelocity);
        var samples = new List<(float Path, Truck.TruckState State, float Facing)>();
        Truck? second = null;
        var secondPaths = new List<float>();
        // Ends early once the first truck has left the road, when its manager becomes null;
        // otherwise it gives up after 1200 steps.
        for (var i = 0; i < 60 * 20 && first.manager is not null; i++)
        {
            w.World.Step();
            // The second truck is remembered once, because its index in the list shifts when the
            // first one leaves.
            second ??= w.Road.Count > 1 ? w.Road.trucks[1] : null;
            // Only the time when the first truck stands in its bay counts, since the follower's
            // limit is then a fixed point.
            if (second is { manager: not null } && second.State == Truck.TruckState.APPROACH && first.State == Truck.TruckState.WAITING) secondPaths.Add(second.Path);
            // Recorded after the step, so samples[59] is the state after sixty steps.
            samples.Add((first.Path, first.State, first.Transform.Forward.Z));
        }
        // About 3 units a second at first, slowing smoothly towards the approach knot.
        Assert.InRange(samples[59].Path, 2.5f, 3.1f);
        var backing = samples.Where(s => s.State == Truck.TruckState.BACKING).ToList();
        Assert.NotEmpty(backing);
        // From the approach knot on it faces backwards (the frame it switches, a hair short of the knot, it still faces ahead).
        Assert.All(backing.Where(s => s.Path >= 20f), s => Assert.True(s.Facing < -0.99f, "faces backwards while backing"));
        Assert.Contains(samples, s => s.State == Truck.TruckState.WAITING && Math.Abs(s.Path - 25f) < 0.02f);
        // The follower may have started unloading by the time the first truck is off the road.
        Assert.InRange(w.Dock.Shelf!.GetProductCount(w.Paper), 6, 12);
        Assert.All(secondPaths.Zip(secondPaths.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-4f, "the follower never backs up"));
        // Assert.All passes on an empty list, so this makes sure the follower was really observed.
        Assert.NotEmpty(secondPaths);
        // The leader stands at 25 and the gap is 10, so the follower may come no further than 15,
        // give or take 0.02.
        Assert.True(secondPaths.Max() <= 25f - 10f + 0.02f, $"{secondPaths.Max()}");
    }

    [Fact]
    public void A_pick_up_truck_loads_as_stock_comes_pays_for_all_it_carries_and_leaves()
    {
        using var w = new RoadWorld(Station.ProcessType.COLLECT);
        w.Spawner("mail", 1, 100f, AgentsFixture.Line(w.Mail, count: 5));
        w.Road.Init();
        var van = w.Road.trucks[0];
        for (var i = 0; i < 3; i++) w.Dock.Shelf!.AddProduct(PopulationHost.Made(w.Mail));
        w.Run(15f);
        Assert.Equal(Truck.TruckState.WAITING, van.State);
        Assert.Equal(3, van.Carry!.TotalProductCount);
        // With three of five mails aboard the van keeps waiting and nothing is paid yet; payment
        // comes only with the full load.
        Assert.Equal(0f, w.Pile.Money);
        for (var i = 0; i < 2; i++) w.Dock.Shelf!.AddProduct(PopulationHost.Made(w.Mail));
        w.Run(1.2f);
        // Five mails at MoneyPerItem 3 make 15.
        Assert.Equal(15f, w.Pile.Money);
        w.Run(15f);
        // The next spawn is 100 seconds away, so an empty road means the van left and no other
        // took its place.
        Assert.Equal(0, w.Road.Count);
        Assert.Empty(van.GetComponentInChildren<TruckShelf>(true)!.Products);
    }
}

public class TruckShelfTests
{
    /// <summary>
    /// Returns a truck that already carries its load, since the first one spawns loaded during
    /// Init. The caller must dispose the returned world.
    /// </summary>
    private static (RoadWorld World, Truck Truck) Loaded(TruckShelf.StackMode mode, int curves, int count, Action<TruckShelf>? shape = null)
    {
        var w = new RoadWorld(Station.ProcessType.DEPOSIT, stock: 0, build: world =>
        {
            var spline = world.Shelf.GetComponent<Spline>()!;
            // Replaces the default 3-unit curve with short ones of 0.25, side by side at x = 0, 1
            // and so on, so that a product's x tells which curve it lies on.
            spline.Curves.Clear();
            for (var c = 0; c < curves; c++)
                spline.Curves.Add(SplineCurve.Through(SplineMode.Linear, false, new Vector3(c, 0, 0), new Vector3(c, 0, -0.25f)));
            world.Shelf.stackMode = mode;
            shape?.Invoke(world.Shelf);
        });
        w.Spawner("load", 1, 100f, AgentsFixture.Line(w.Paper, count: count));
        w.Road.Init();
        return (w, w.Road.trucks[0]);
    }

    [Fact]
    public void A_linear_bed_that_fills_after_three_puts_the_fourth_at_its_start_facing_against_the_curve()
    {
        var (w, truck) = Loaded(TruckShelf.StackMode.LINEAR, 1, 4);
        using var _ = w;
        var products = truck.Carry!.Products;
        Assert.Equal(4, products.Count);
        // size 0.1 each on a 0.25 curve: 0, 0.1, 0.2, then past the end: back to the start.
        Assert.Equal(0f, products[3].Transform.LocalPosition.Z, 3);
        Assert.Equal(-0.2f, products[2].Transform.LocalPosition.Z, 3);
        // The curve runs towards -z, so a forward that stays on +z faces against it.
        Assert.True(Vector3.Transform(Vector3.UnitZ, products[0].Transform.LocalRotation).Z > 0.99f);
    }

    [Fact]
    public void A_round_robin_bed_deals_products_to_its_curves_in_turn_and_slots_repeat()
    {
        var (w, truck) = Loaded(TruckShelf.StackMode.ROUND_ROBIN, 2, 5);
        using var _ = w;
        var xs = truck.Carry!.Products.Select(p => p.Transform.LocalPosition.X).ToList();
        // Product i goes to curve i modulo 2; rounding leaves just the curve's number.
        Assert.Equal(new[] { 0f, 1f, 0f, 1f, 0f }, xs.Select(x => MathF.Round(x)));
    }

    [Fact]
    public void A_full_load_raises_full_with_its_last_product_and_unloading_takes_the_top_each_time()
    {
        var (w, truck) = Loaded(TruckShelf.StackMode.LINEAR, 1, 6);
        using var _ = w;
        var shelf = truck.GetComponentInChildren<TruckShelf>()!;
        // Full is measured against the six products ordered, not the bed's length: a 0.25 curve
        // takes only three before positions repeat.
        Assert.True(shelf.IsFull);
        Assert.Equal(1f, shelf.CapacityPercent);
        var top = shelf.Products[^1];
        Assert.Same(top, shelf.RemoveProduct(null));
        Assert.Equal(5, truck.Carry!.TotalProductCount);
        Assert.Equal(5f / 6f, shelf.CapacityPercent, 4);
        // Asking for more than is there returns what is left, here 5 of 10; an empty shelf gives
        // null, not an empty list.
        var all = shelf.RemoveProducts(null, 10)!;
        Assert.Equal(5, all.Count);
        Assert.Null(shelf.RemoveProducts(null, 1));
        // Products taken off the shelf no longer go with the truck, so the test destroys all six
        // itself.
        foreach (var p in all.Append(top)) SceneObject.Destroy(p.SceneObject);
    }
}
