/*
 * Runs the real city hall world and watches its two truck roads and its dog. CityHall opens a
 * world with the mail room built and picks out both roads by name; the trip tests then follow the
 * one truck already on each road through its states, comparing shelves and money before and after.
 * The hour-long test steps the same world in bulk and samples object counts for growth. The dog
 * test waits for roaming to show by itself, then forces petting and waits for it to end.
 */
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Workers;

/// <summary>City hall's two roads on the real content: the paper truck delivers to the dock, the mail van collects and pays.</summary>
public class CityHallTruckTests
{
    private static WorkerWorld CityHall(out TruckManager paper, out TruckManager mail)
    {
        // the mail room built: before it no van comes, as it would wait at the empty hatch for ever
        var world = new WorkerWorld("WorldCityHall", "cityhall", new[] { new SaveStation { id = "mail_room", level = 1 } });
        paper = world.Roads.Single(r => r.SceneObject.Name == "PaperRoad");
        mail = world.Roads.Single(r => r.SceneObject.Name == "MailRoad");
        return world;
    }

    /// <summary>
    /// Puts products straight onto the shelf, with no worker involved. Each copy gets its
    /// definition before it is added, since the tests count shelves by kind.
    /// </summary>
    private static void Stock(Station station, ProductDef kind, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var product = SceneObject.Instantiate(kind.Template!);
            product.Definition = kind;
            station.Shelf!.AddProduct(product);
        }
    }

    [Fact]
    public void A_paper_truck_drives_up_backs_into_the_bay_unloads_onto_the_dock_and_leaves_along_the_road()
    {
        using var world = CityHall(out var road, out _);
        var dock = world.Station("loading_dock");
        var ream = world.Asset<ProductDef>("products/cityhall/Ream");

        // The first try comes at once: one truck at the road's start with five to seven reams on its bed.
        var truck = Assert.Single(road.trucks);
        var load = truck.Carry!.GetProductCount(ream);
        // Each road's first try comes at once: the mail van counts too.
        Assert.Equal(2, world.Stat(Stats.StatType.TRUCKS_ENTERED));
        Assert.InRange(load, 5, 7);
        Assert.Equal(Station.ProcessType.DEPOSIT, truck.ProcessType);
        Assert.IsType<TruckDeliveryProcess>(truck.Process);

        // Starts with the current state, so the list is never empty when its last entry is
        // compared, and a state is added only when it differs from that entry.
        var states = new List<Truck.TruckState> { truck.State };
        var reversedSeen = false;
        world.RunUntil(() =>
        {
            // A truck without a manager has finished its trip. Returning first keeps any state it
            // may hold after that out of the list.
            if (truck.manager is null) return true;
            if (states[^1] != truck.State) states.Add(truck.State);
            if (truck.State == Truck.TruckState.BACKING)
            {
                // Backing, it faces against the road's direction along the bay segment.
                var roadDir = road.GetPosDir(truck.Path).rotation;
                // The dot product of two unit directions is -1 when they are opposite; below -0.9
                // allows about 25 degrees of slant. One such moment is enough, as the flag stays
                // set.
                reversedSeen |= Vector3Dot(truck.Transform.Forward, System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, roadDir)) < -0.9f;
            }
            return false;
        }, 60f, "the truck's trip");

        Assert.Equal(new[] { Truck.TruckState.APPROACH, Truck.TruckState.BACKING, Truck.TruckState.WAITING, Truck.TruckState.LEAVING }, states);
        Assert.True(reversedSeen, "the truck reversed into its bay");
        // The dock must hold exactly the truck's load, so nothing was lost on the way and no reams
        // lay there before.
        Assert.Equal(load, dock.Shelf!.GetProductCount(ream));
        Assert.DoesNotContain(truck, road.trucks);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_mail_van_waits_for_its_line_loads_it_as_it_comes_pays_the_mail_room_and_leaves()
    {
        using var world = CityHall(out _, out var road);
        var room = world.Station("mail_room");
        var bundle = world.Asset<ProductDef>("products/cityhall/MailBundle");
        var pile = room.moneyStack!;
        var van = Assert.Single(road.trucks);
        Assert.Equal(Station.ProcessType.COLLECT, van.ProcessType);
        var wanted = van.Order!.GetProductCount(bundle);
        Assert.InRange(wanted, 4, 6);

        // With 4 to 6 wanted, this stocks 2 to 4: always something to load, and always two short
        // of the order.
        Stock(room, bundle, wanted - 2);
        world.RunUntil(() => van.State == Truck.TruckState.WAITING && van.Carry!.TotalProductCount == wanted - 2, 60f, "the first bundles loaded");
        // Taken once the first bundles are aboard. Three seconds later the pile must be unchanged,
        // so waiting with part of a load earns nothing.
        var before = pile.Money;
        world.Run(3f);
        Assert.Equal(Truck.TruckState.WAITING, van.State);
        Assert.Equal(before, pile.Money);

        // Two more come onto the shelf: the van asks again, loads them, pays for all and drives off.
        Stock(room, bundle, 2);
        world.RunUntil(() => van.State == Truck.TruckState.LEAVING, 10f, "the van leaving");
        Assert.Equal(wanted, van.Carry!.TotalProductCount);
        // Payment covers the whole order, not just the last two. If 5 were wanted, 3 were loaded
        // before the pile was read and 2 after, and it still grows by five times the price.
        Assert.Equal(before + wanted * room.CurrentLevel!.MoneyPerItem, pile.Money);
        Assert.Equal(0, room.Shelf!.GetProductCount(bundle));
        world.RunUntil(() => !road.trucks.Contains(van), 30f, "the van off the road");
    }

    private static float Vector3Dot(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Dot(a, b);
}

/// <summary>
/// Looks for leaks: trucks, pooled objects, processes and products must stay within bounds over an
/// hour of traffic. Sample changes the world as well as counting it, because without emptying the
/// dock and refilling the mail room the roads would have no steady work.
/// </summary>
public class CityHallTruckSteadyTests
{
    [Fact]
    public void An_hour_of_trucks_leaves_the_roads_pools_and_routines_steady()
    {
        using var world = new WorkerWorld("WorldCityHall", "cityhall", new[] { new SaveStation { id = "mail_room", level = 1 } });
        var room = world.Station("mail_room");
        var dock = world.Station("loading_dock");
        var bundle = world.Asset<ProductDef>("products/cityhall/MailBundle");
        var pools = Vantrel.Utils.Pooler.poolers!;

        (int Trucks, int Pooled, int Processes, int Products) Sample()
        {
            // The dock is emptied and the mail room refilled, as runners and porters would.
            while (dock.Shelf!.RemoveProduct(null) is { } ream) SceneObject.Destroy(ream.SceneObject);
            // Twelve bundles are twice the largest order of 6 that the mail van test allows.
            while (room.Shelf!.GetProductCount(bundle) < 12)
            {
                var product = SceneObject.Instantiate(bundle.Template!);
                product.Definition = bundle;
                room.Shelf.AddProduct(product);
            }
            // Waiting and spawned objects are added together, so taking one from a pool or giving
            // it back leaves the sum alone; only a newly made object raises it.
            var pooled = pools.Sum(p => p.pools.Values.Sum(q => q.queue.Count + q.spawned.Count));
            return (world.Roads.Sum(r => r.Count), pooled, SceneObject.FindAll<TruckProcess>(includeInactive: true).Count, SceneObject.FindAll<Product>().Count);
        }

        var samples = new List<(int Trucks, int Pooled, int Processes, int Products)>();
        for (var minute = 0; minute < 60; minute++)
        {
            // 600 steps of 0.1 seconds make a minute, and 60 rounds the hour. Samples fall at the
            // end of minutes 10, 20 and so on to 60, six in all.
            for (var i = 0; i < 600; i++) world.Host.Step(0.1f);
            if (minute % 10 == 9) samples.Add(Sample());
        }
        var entered = world.Stat(Stats.StatType.TRUCKS_ENTERED);
        // Guards the checks below, which idle roads would pass too.
        Assert.True(entered > 100, $"{entered} trucks came");
        // Ten minutes in, the pools have had time to fill, so this sample is the measure for the
        // later ones.
        var first = samples[0];
        foreach (var s in samples)
        {
            Assert.InRange(s.Trucks, 0, 3);
            Assert.InRange(s.Pooled, 0, first.Pooled + 1);
            Assert.InRange(s.Processes, 0, 3);
            Assert.InRange(s.Products, 0, first.Products + 30);
        }
    }
}

public class CityHallDogTests
{
    [Fact]
    public void The_office_dog_wanders_pauses_and_sits_while_it_is_petted()
    {
        using var world = new WorkerWorld("WorldCityHall", "cityhall", new[] { new SaveStation { id = "dog_bed", level = 1 } });
        var dog = world.Manager.People.Single(a => a.Definition?.Id == "dog");
        Assert.IsType<Dog>(dog);
        var ai = Assert.IsType<AgentAIDog>(dog.AgentAI);
        // Vector3 is a struct, so this stays the starting point while the dog moves.
        var start = dog.Transform.Position;
        var seen = new HashSet<string>();
        world.RunUntil(() =>
        {
            seen.Add(ai.CurrentAIState!.GetType().Name);
            // Both states must have been seen at some time, but the distance is the straight line
            // from the start at this moment, so circling near the bed does not count.
            return seen.Contains(nameof(AIState_Snooze)) && seen.Contains(nameof(AIState_Wander)) && System.Numerics.Vector3.Distance(start, dog.Transform.Position) > 3f;
        }, 120f, "the dog roaming");

        ai.Activity = AgentAI.AIActivity.PET;
        ai.NewDecision();
        var pet = Assert.IsType<AIState_Pet>(ai.CurrentAIState);
        world.Run(1f);
        // The same state object after a second means one unbroken sitting, not a petting that
        // ended and began again.
        Assert.Same(pet, ai.CurrentAIState);
        if (dog.animator is { } animator) Assert.True(animator.GetBool(Agent.ParamSitting));
        world.RunUntil(() => ai.CurrentAIState is not AIState_Pet, 10f, "the dog getting up");
        // Nothing here tells the dog to move on; it has to go back to wandering by its own
        // decision.
        Assert.Equal(AgentAI.AIActivity.WANDER, ai.Activity);
        Assert.IsType<AIState_Wander>(ai.CurrentAIState);
        Assert.Empty(world.Logs.Messages(LogLevel.Error));
    }
}
