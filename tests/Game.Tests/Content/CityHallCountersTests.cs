/*
 * Plays out hand-overs at City Hall's stations with real content and checks where the products,
 * money and callbacks end up. Hall loads the scene with two cubbies and the help counter at level
 * 1, and Player adds a character carrying a chosen stack. Some tests call a station's
 * ProcessPlayer and ProcessPlayerEnd directly, others move the player's transform so that triggers
 * start the service, and agents enter through AddToProcessQueue or CounterFixture.Serve. Time must
 * then run before results are read, since products move in timed steps.
 */
using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using Vantrel.Utils;
using static Vantrel.Idle.Station;

namespace Game.Tests.Content;

/// <summary>City Hall's records wall with its cubbies, help counter, shredder and wet floor, on the hall's own content.</summary>
public class CityHallCountersTests
{
    private const string Form = "products/cityhall/TaxForm";
    private const string Map = "products/cityhall/CityMap";
    private const string Permit = "products/cityhall/Permit";

    private static ContentWorld Hall() => new("WorldCityHall", "cityhall", ("forms_cubby", 1), ("maps_cubby", 1), ("help_counter", 1));

    /// <summary>The player's character with a body the hall's triggers see and a stack of the given products.</summary>
    private static Player Player(ContentWorld world, Vector3 at, params string[] carried)
    {
        // Stays inactive until the holder, collider, body and Player are attached, so nothing
        // starts on a half-built character. The carry is initialised and filled only after
        // activation.
        var obj = new SceneObject("Player");
        obj.SetActive(false);
        obj.Transform.Position = at;
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        obj.AddComponent<SphereCollider>().Radius = 0.4f;
        // Kinematic, because the tests place the player by setting its position rather than
        // through forces.
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        var player = obj.AddComponent<Player>();
        obj.SetActive(true);
        carry.Init(null, null);
        carry.AddProducts(world.Products(carried));
        return player;
    }

    /// <summary>
    /// Reduces a stack to the last path segments of its kinds in stack order, so
    /// "products/cityhall/TaxForm" reads as "TaxForm". An empty stack gives an empty string.
    /// </summary>
    private static string Kinds(List<Product> products) => string.Join(",", products.Select(p => p.Definition!.Name.Split('/')[^1]));

    [Fact]
    public void A_mixed_stack_dropped_at_the_records_wall_fills_both_cubbies_at_once()
    {
        using var world = Hall();
        var wall = world.Station("records_wall");
        var player = Player(world, new Vector3(0, 0.5f, -20), Form, Map, Form, Permit);

        wall.ProcessPlayer(player, ProcessType.DEPOSIT);
        // Half a step is time for the first hand-over only. One product in both cubbies at that
        // moment shows they are filled side by side and not one after the other.
        world.Run(StationProcess.ProductStepTime / 2);
        var atFirstStep = (world.Station("forms_cubby").Shelf!.Products.Count, world.Station("maps_cubby").Shelf!.Products.Count);
        world.Run(1f);
        // Ends the service, then gives it a moment to wind down, so that PlayerTask can be checked
        // as completed rather than cancelled or faulted.
        wall.ProcessPlayerEnd(player);
        world.Run(0.1f);

        Assert.Equal((1, 1), atFirstStep);
        Assert.Equal(2, world.Station("forms_cubby").Shelf!.Products.Count);
        Assert.Single(world.Station("maps_cubby").Shelf!.Products);
        // Two forms and one map have found their cubbies; the permit fits neither and stays in the
        // player's hands.
        Assert.Equal("Permit", Kinds(player.Carry!.Products));
        Assert.True(wall.PlayerTask!.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_runner_collecting_at_the_records_wall_takes_maps_from_the_maps_cubby()
    {
        using var world = Hall();
        var maps = world.Station("maps_cubby");
        // Two maps on the shelf against an order for three: the runner takes what is there and is
        // still called back, once, with the order short.
        foreach (var map in world.Products(Map, Map)) maps.Shelf!.AddProduct(map);
        var runner = CounterFixture.NewAgent(AgentType.WORKER, null, new List<Product>());
        runner.Order = new Order();
        runner.Order.Add(world.Asset<ProductDef>(Map), 3, false);

        // The request goes to the wall, yet the products must come off the cubby's shelf.
        world.Station("records_wall").AddToProcessQueue(runner, world.CalledBack.Add, ProcessType.COLLECT);
        world.Run(0.5f);

        Assert.Equal("CityMap,CityMap", Kinds(runner.Carry!.Products));
        Assert.Empty(maps.Shelf!.Products);
        Assert.Equal(new[] { runner }, world.CalledBack);
    }

    [Fact]
    public void The_player_hands_a_permit_seeker_its_permits_at_the_help_counter_and_it_pays_for_them()
    {
        using var world = Hall();
        var counter = world.Station("help_counter");
        var seeker = CounterFixture.NewAgent(AgentType.GUEST, new SpawnItem { PatienceInQueue = 50 }, new List<Product>());
        seeker.Order = new Order();
        seeker.Order.Add(world.Asset<ProductDef>(Permit), 2, false);
        CounterFixture.Serve(world.Host, counter, seeker, world.CalledBack.Add, inLine: true);
        // The form lies between the two permits, so the counter has to pick matching products out
        // of the stack instead of only taking from its end.
        var player = Player(world, new Vector3(0, 0.5f, -20), Permit, Form, Permit);

        counter.ProcessPlayer(player, ProcessType.DEPOSIT);
        world.Run(0.5f);
        counter.ProcessPlayerEnd(player);
        world.Run(0.1f);

        Assert.Equal("Permit,Permit", Kinds(seeker.Carry!.Products));
        Assert.Equal("TaxForm", Kinds(player.Carry!.Products));
        // Two permits are paid at the level's price per item, into the help counter's own money
        // stack.
        Assert.Equal(2 * counter.CurrentLevel!.MoneyPerItem, (int)ControllerGame.GetMoneyStack("cash_help")!.Money);
        Assert.Equal(new[] { seeker }, world.CalledBack);
    }

    // Brushing the edge of a work area: off and back on before the service the leaving stopped has wound down.
    [Theory]
    [InlineData("help_counter")]
    [InlineData("records_wall")]
    public void A_player_who_steps_off_and_straight_back_on_is_served_again_while_standing_there(string id)
    {
        using var world = Hall();
        var station = world.Station(id);
        var atCounter = id == "help_counter";
        var seeker = CounterFixture.NewAgent(AgentType.GUEST, new SpawnItem { PatienceInQueue = 50 }, new List<Product>());
        seeker.Order = new Order();
        seeker.Order.Add(world.Asset<ProductDef>(Permit), 3, false);
        // Only the help counter needs a guest waiting for permits; at the records wall the forms
        // go straight into the cubby and the seeker stays out of it.
        if (atCounter) CounterFixture.Serve(world.Host, station, seeker, world.CalledBack.Add, inLine: true);
        var carried = atCounter ? Permit : Form;
        var away = new Vector3(0, 0.5f, -20);
        var player = Player(world, away, carried, carried, carried);
        var area = station.WorkArea!.Transform.Position;
        // Takes only X and Z from the work area and keeps the player's own height.
        var on = new Vector3(area.X, 0.5f, area.Z);

        player.Transform.Position = on;
        // Waits until one of the three products is gone, so the player leaves in the middle of a
        // service.
        world.Host.RunUntil(() => player.Carry!.TotalProductCount == 2, 1f, "the first hand-over");
        player.Transform.Position = away;
        // Just two frames away: enough for the leaving to be noticed, but short enough that the
        // stopped service may still be winding down on return.
        world.Host.Step();
        world.Host.Step();
        player.Transform.Position = on;
        world.Run(1f);

        Assert.Same(station, player.CurrentStation);
        // All three must arrive. A return that was ignored would leave the player standing there
        // with products still in hand.
        Assert.Equal(0, player.Carry!.TotalProductCount);
        if (atCounter) Assert.Equal(3, seeker.Carry!.TotalProductCount);
        else Assert.Equal(3, world.Station("forms_cubby").Shelf!.Products.Count);
    }

    [Fact]
    public void A_worker_left_with_a_load_it_cannot_place_drops_it_into_the_shredder()
    {
        using var world = Hall();
        var worker = CounterFixture.NewAgent(AgentType.WORKER, null, world.Products(Form, Map));
        // An empty order asks for nothing, so the worker has no use for its load. The shredder
        // must take both kinds and also clear the order to null.
        worker.Order = new Order();

        world.Station("shredder").AddToProcessQueue(worker, world.CalledBack.Add, ProcessType.DEPOSIT);
        world.Run(1f);

        Assert.Equal(0, worker.Carry!.TotalProductCount);
        Assert.Null(worker.Order);
    }

    [Fact]
    public void The_player_slipping_on_the_wet_floor_drops_the_stack_and_picks_each_product_up_again_after_its_pause()
    {
        using var world = Hall();
        var wet = SceneObject.FindFirst<Obstacle>()!.Transform.Position;
        var player = Player(world, new Vector3(wet.X, 0.5f, wet.Z - 4f), Form, Map, Permit);
        // Copied because the carry's own list empties in the fall; the copy later proves that the
        // same product objects come back.
        var stack = player.Carry!.Products.ToList();

        player.Transform.Position = new Vector3(wet.X, 0.5f, wet.Z);
        world.Run(0.2f);
        // Pickables without a product are left out, and the list is fixed now because picking up
        // returns them to the pool.
        var dropped = SceneObject.FindAll<Pickable>().Where(p => p.Product is not null).ToList();
        Assert.Equal(0, player.Carry.TotalProductCount);
        Assert.Equal(3, dropped.Count);
        // Waits out the pickup pause before the player visits the dropped products one by one.
        world.Run(Pickable.PickupDelay);

        foreach (var pickable in dropped)
        {
            var at = pickable.Transform.Position;
            player.Transform.Position = new Vector3(at.X, 0.5f, at.Z);
            world.Run(0.1f);
        }

        Assert.Equal(3, player.Carry.TotalProductCount);
        Assert.True(stack.All(p => player.Carry.Products.Contains(p)));
        Assert.All(dropped, p => Assert.True(p.IsPooled));
        // One slip uses up the wet floor: the obstacle can no longer be found.
        Assert.Null(SceneObject.FindFirst<Obstacle>());
    }
}
