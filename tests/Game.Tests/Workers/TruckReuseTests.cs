using Engine;
using Engine.Diagnostics;
using Game.Tests.Agents;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.Workers;

/// <summary>
/// City hall's trucks come back from their pool trip after trip: a truck on its second trip (and the load it brings in
/// rested product bodies) starts out exactly as a new one does, and at steady play the trucks' own parts allocate nothing.
/// </summary>
public class TruckReuseTests
{
    /// <summary>What a truck shows the frame it comes onto the road; a new truck and a pooled one must read alike.</summary>
    private sealed record Start(Truck Truck, bool Reused, List<string> Wrong, int CarryListeners, int OrderListeners, TruckProcess? Process);

    private static Start Look(Truck truck, TruckManager road, bool reused, HashSet<SceneObject> seenBodies, ref int restedLoad)
    {
        var wrong = new List<string>();
        var shelf = truck.GetComponentInChildren<TruckShelf>(true)!;
        var line = truck.Order is { ProductsOrder.Count: 1 } order ? order.ProductsOrder[0] : null;
        if (line is null) wrong.Add("its order is not one line");
        if (truck.State != Truck.TruckState.APPROACH || truck.Path > 1f) wrong.Add($"it starts {truck.State} at {truck.Path}");
        if (!ReferenceEquals(truck.manager, road)) wrong.Add("it is not on its road");
        var ahead = road.trucks.IndexOf(truck) is var at and > 0 ? road.trucks[at - 1] : null;
        if (!ReferenceEquals(truck.TruckAhead, ahead)) wrong.Add("it follows the wrong truck");
        if (truck.GetComponents<TruckProcess>().Count(p => p.GetType() == truck.Process?.GetType()) != 1) wrong.Add("it has more than one process of its kind");
        if (truck.Animator is { } animator && animator.GetBool(Truck.ParamOpened)) wrong.Add("its door is open");

        // cargo: a delivery brings its whole line, a pick-up comes empty
        var expected = road.TruckProcessType == Station.ProcessType.DEPOSIT ? line?.Count ?? 0 : 0;
        if (shelf.Products.Count != expected) wrong.Add($"it carries {shelf.Products.Count}, not {expected}");
        foreach (var product in shelf.Products)
        {
            if (!product.IsAlive() || !product.SceneObject.ActiveInHierarchy) wrong.Add("a cargo product is gone or hidden");
            else if (!ReferenceEquals(product.Definition, line?.Product)) wrong.Add($"a cargo product is a {product.Definition}");
            else if (product.IsAnimating || !ReferenceEquals(product.Transform.Parent, shelf.Transform)) wrong.Add("a cargo product is not resting on the bed");
            else if (seenBodies.Contains(product.SceneObject)) restedLoad++;
        }
        if (shelf.Products.Distinct().Count() != shelf.Products.Count) wrong.Add("a cargo product is on the bed twice");

        // the sign over the bed: the line's icon and its count
        if (shelf.SignMax is { } sign && line is not null)
        {
            if (sign.icon is { } icon && !ReferenceEquals(icon.OverrideSprite, line.Product?.Icon)) wrong.Add("its sign shows another product's icon");
            if (sign.progressText is { SceneObject.ActiveSelf: true } text && text.Value != SignMax.ProgressText(shelf.Products.Count, line.Count))
                wrong.Add($"its sign reads {text.Value}");
        }
        return new Start(truck, reused, wrong, truck.Carry!.OnCarryUpdated.ListenerCount, truck.OnOrderUpdated.ListenerCount, truck.Process);
    }

    [Fact]
    public void A_truck_back_from_its_pool_and_its_load_in_rested_bodies_start_a_trip_as_new_ones_do()
    {
        using var world = new WorkerWorld("WorldCityHall", "cityhall", new[] { new SaveStation { id = "mail_room", level = 1 } });
        var room = world.Station("mail_room");
        var dock = world.Station("loading_dock");
        var bundle = world.Asset<ProductDef>("products/cityhall/MailBundle");
        var starts = new List<Start>();
        var onRoad = new HashSet<Truck>();
        var bodies = new HashSet<SceneObject>();
        var processes = new Dictionary<Truck, TruckProcess?>();
        var restedLoad = 0;

        for (var i = 0; i < 20 * 60 * 10; i++)
        {
            world.Host.Step(0.1f);
            foreach (var road in world.Roads)
                foreach (var truck in road.trucks)
                    if (onRoad.Add(truck))
                    {
                        var start = Look(truck, road, processes.ContainsKey(truck), bodies, ref restedLoad);
                        if (start.Reused && !ReferenceEquals(processes[truck], start.Process)) start.Wrong.Add("its process is a new one");
                        processes[truck] = start.Process;
                        starts.Add(start);
                    }
            onRoad.RemoveWhere(t => !world.Roads.Any(r => r.trucks.Contains(t)));
            foreach (var product in dock.Shelf!.Products) bodies.Add(product.SceneObject);
            // The dock is emptied (its reams rest in the pool) and the mail room refilled, as runners and porters would.
            while (dock.Shelf.RemoveProduct(null) is { } ream) ProductPool.Release(ream);
            while (room.Shelf!.GetProductCount(bundle) < 12) room.Shelf.AddProduct(ProductPool.Make(bundle, null));
            if (starts.Count(s => s.Reused) >= 8 && restedLoad > 0) break;
        }

        Assert.Contains(starts, s => s.Reused && s.Truck.ProcessType == Station.ProcessType.DEPOSIT);
        Assert.Contains(starts, s => s.Reused && s.Truck.ProcessType == Station.ProcessType.COLLECT);
        Assert.True(restedLoad > 0, "no delivery came with a load in rested bodies");
        Assert.All(starts, s => Assert.True(s.Wrong.Count == 0, $"{s.Truck.Definition?.Id} (reused {s.Reused}): {string.Join("; ", s.Wrong)}"));
        // listeners: a reused truck listens as a new one does, never once more per trip
        foreach (var kind in starts.GroupBy(s => s.Truck.Definition))
        {
            var fresh = kind.First(s => !s.Reused);
            Assert.All(kind, s => Assert.Equal((fresh.CarryListeners, fresh.OrderListeners), (s.CarryListeners, s.OrderListeners)));
        }
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_truck_sent_back_to_its_pool_while_the_station_still_holds_its_request_is_forgotten_there()
    {
        using var w = new RoadWorld(Station.ProcessType.DEPOSIT);
        w.Spawner("paper", 1, 100f, AgentsFixture.Line(w.Paper, count: 6));
        w.Road.Init();
        var truck = w.Road.trucks[0];
        bool Held() => w.Dock.QueueProcessWorker.Any(r => ReferenceEquals(r.Agent, truck)) || w.Dock.QueueProcess.Any(r => ReferenceEquals(r.Agent, truck));
        for (var i = 0; i < 60 * 60 && !Held(); i++) w.World.Step();
        Assert.True(Held(), "the dock took the truck's request");

        // The road goes (its world is left) while the dock is still busy with the load.
        w.Road.Destroy();
        Assert.False(Held(), "the dock still holds a request of the pooled truck");
        Assert.Null(truck.manager);
    }

    private static readonly HashSet<Type> TruckParts = new()
    {
        typeof(Truck), typeof(TruckManager), typeof(TruckProcess), typeof(TruckCollectProcess), typeof(TruckDeliveryProcess),
        typeof(TruckCarry), typeof(TruckShelf), typeof(TruckCollection), typeof(TruckSpawn),
    };

    [Fact]
    public void Trucks_driving_loading_and_paying_at_steady_play_allocate_nothing_in_their_own_parts()
    {
        using var game = SteadyAllocationTests.AtTopLevels("cityhall");
        var walk = new SteadyAllocationTests.Walk(game);
        walk.For(600f, 0.1f);
        var entered = ControllerGame.Level!.Stats.StatsDict.GetValueOrDefault(Stats.StatType.TRUCKS_ENTERED);

        // Five minutes of play in tenth-of-a-second frames: several trips of both roads, from spawn to the road's end.
        var meter = SteadyAllocationTests.Measure(() => walk.For(300f, 0.1f));

        var trips = ControllerGame.Level!.Stats.StatsDict.GetValueOrDefault(Stats.StatType.TRUCKS_ENTERED) - entered;
        Assert.True(trips >= 4, $"only {trips} trucks came");
        var trucks = meter.Lines.Where(line => line.Type is { } type && TruckParts.Contains(type)).ToList();
        Assert.True(trucks.Count == 0, $"{trips} truck trips took {trucks.Sum(l => l.Bytes)} B in the trucks' parts\n{meter.Report()}");
    }
}
