/*
 * Plays the player's encounters with stations, guests, an obstacle, a dog and an upgrade marker,
 * and checks what each one sets off. Walking in and out of areas is done with a pressed and
 * dragged pointer, while contacts with agents and obstacles are handed straight to the player's
 * handlers, OnCollideWithAgent and OnObstacleHit. Whatever decides the outcome, such as the order,
 * the stack or the activity, is set before the contact. Frames are then run, because the effects
 * unfold over time.
 */
using System.Numerics;
using Engine;
using Game.Tests.Agents;
using Game.Tests.Play;
using Vantrel.Idle;
using static Vantrel.Idle.AgentAI;

namespace Game.Tests.Players;

public class PlayerContactsTests
{
    [Fact]
    public void Under_stop_to_be_served_walking_ends_the_service_and_stopping_in_the_same_area_starts_it_again()
    {
        using var s = PlaySession.WithStations(Maple.Record("printer", 1));
        var printer = s.Station("printer");
        var strategy = RequestsWaitProcess.ServeWith(printer, 100f);
        s.Player.mustStopAtWorkArea = true;
        var area = printer.WorkArea!.GetComponent<Collider>()!.GetShape().Bounds;
        // Starts two metres short of the area's low-z edge and centred on it in x, so that a
        // straight upward drag, which walks towards +z, leads in. The steps after it let the new
        // position count before the test checks that no station is held.
        s.Player.Transform.Position = new Vector3(area.Center.X, 0f, area.Min.Z - 2f);
        s.Step(3);
        Assert.Null(s.Player.CurrentStation);

        // walk in and keep going: no service while moving
        s.Press(Joysticks.Middle);
        s.Step();
        s.MovePointer(Joysticks.Middle + new Vector2(0, 120));
        s.RunUntil(() => s.Player.CurrentStation == printer, 3f, "the player to enter the work area");
        // Both must hold in the same frame: the station is already current while the player still
        // moves, so being inside is not enough to be served.
        Assert.True(s.Player.Mover!.IsMoving);
        Assert.False(printer.IsPlayerProcessing);

        s.Release();
        s.WaitUntilStill();
        Assert.Same(printer, s.Player.CurrentStation);
        Assert.True(printer.IsPlayerProcessing);

        // a step inside the area ends the service but keeps the station; stopping serves again
        s.Press(Joysticks.Middle);
        s.Step();
        // A sideways drag, checked one frame after the movement begins, keeps the player inside
        // the area; leaving it would clear the case under test.
        s.MovePointer(Joysticks.Middle + new Vector2(30, 0));
        s.RunUntil(() => s.Player.Mover.IsMoving, 1f, "the player to move");
        s.Step();
        Assert.False(printer.IsPlayerProcessing);
        Assert.Same(printer, s.Player.CurrentStation);
        s.WaitUntilStill();

        Assert.Same(printer, s.Player.CurrentStation);
        Assert.True(printer.IsPlayerProcessing);
        // One entry for each of the two stops; walking in and stepping about inside must add none.
        Assert.Equal([Station.ProcessType.COLLECT, Station.ProcessType.COLLECT], strategy.PlayerServices);
    }

    [Fact]
    public void A_guest_waiting_to_receive_gets_only_what_its_order_still_misses_one_hand_over_after_another()
    {
        using var s = PlaySession.WithStations(Maple.Record("printer", 1), Maple.Record("flyer_rack", 1));
        var flyer = s.Asset<ProductDef>("products/maple/Flyer");
        var coffee = s.Asset<ProductDef>("products/common/Coffee");
        // Three flyers and two coffees, more than the order needs. The guest wants two flyers and
        // one coffee and already holds one flyer, so it misses one of each: two products change
        // hands, the player keeps 5 - 2 = 3 and the delivered count rises by 2.
        s.Player.Carry!.AddProducts(new List<string> { Maple.Flyer, Maple.Coffee, Maple.Flyer, Maple.Flyer, Maple.Coffee });
        var guest = s.Agents!.InstantiateGuest(AgentType.GUEST, s.Asset<AgentDefinition>("agents/maple/Student"), null, new SpawnItem())!;
        var order = new Order();
        order.Add(flyer, 2, false);
        order.Add(coffee, 1, false);
        guest.Order = order;
        var carried = (AgentCarry)guest.Carry!;
        carried.AddProducts(new List<string> { Maple.Flyer });
        guest.AgentAI!.Activity = AIActivity.RECEIVE;
        var delivered = s.Stat(Stats.StatType.PRODUCTS_DELIVERED);

        s.Player.OnCollideWithAgent(guest);
        // Products go over one after another, so the hand-over needs running time after the
        // contact; it also gives a surplus product the chance to show.
        s.Run(0.5f);

        Assert.Equal(2, carried.GetProductCount(flyer));
        Assert.Equal(1, carried.GetProductCount(coffee));
        Assert.Equal(3, s.Player.Carry.TotalProductCount);
        Assert.Equal(delivered + 2, s.Stat(Stats.StatType.PRODUCTS_DELIVERED));
    }

    [Fact]
    public void An_obstacle_trips_the_player_and_throws_its_whole_stack_on_the_floor()
    {
        using var s = PlaySession.WithStations(Maple.Record("printer", 1));
        s.Player.Carry!.AddProducts(new List<string> { Maple.Flyer, Maple.Flyer, Maple.Flyer });
        var obstacle = new SceneObject("Puddle").AddComponent<Obstacle>();

        // The hit is reported by hand, so the puddle needs no position in the player's way.
        s.Player.OnObstacleHit(obstacle);
        s.Step();

        Assert.Equal(0, s.Player.Carry.TotalProductCount);
        Assert.Equal(0f, s.Player.Mover!.Speed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_the_dog_with_empty_arms_pets_it_and_with_a_stack_does_nothing(bool carrying)
    {
        using var s = PlaySession.WithStations(Maple.Record("printer", 1));
        if (carrying) s.Player.Carry!.AddProducts(new List<string> { Maple.Flyer });
        var look = s.Asset<AgentDefinition>("agents/maple/Student");
        var dogAI = new LineGuestAI { Name = "Dog", Behaviour = AIBehaviour.DOG, stationTagEnter = s.Asset<StationTag>("tags/Entrance") };
        // Set on the definition before the guest is instantiated from it, so the guest comes into
        // the world with the dog's behaviour.
        look.AgentAI = dogAI;
        var dog = s.Agents!.InstantiateGuest(AgentType.GUEST, look, null, new SpawnItem())!;
        // Two metres along +x from the player, which is why the facing is later compared with
        // UnitX; a dot product above 0.999 allows under three degrees of error.
        dog.Transform.Position = s.PlayerAt + new Vector3(2f, 0f, 0f);
        var mover = s.Player.Mover!;

        s.Player.OnCollideWithAgent(dog);
        s.Run(1f);

        if (carrying)
        {
            Assert.NotEqual(AIActivity.PET, dog.AgentAI!.Activity);
            Assert.Equal(PlayerMover.ControlMode.INPUT, mover.controlMode);
            return;
        }
        Assert.Equal(AIActivity.PET, dog.AgentAI!.Activity);
        // Petting takes the controls from the stick: they are still withheld one second after the
        // contact and must be back after three more.
        Assert.Equal(PlayerMover.ControlMode.NONE, mover.controlMode);
        Assert.True(Vector3.Dot(s.Player.Transform.Forward, Vector3.UnitX) > 0.999f, $"facing {s.Player.Transform.Forward}");
        s.Run(3f);
        Assert.Equal(PlayerMover.ControlMode.INPUT, mover.controlMode);
    }

    [Fact]
    public void A_change_of_look_takes_its_time_and_is_counted_once()
    {
        using var s = PlaySession.WithStations(Maple.Record("printer", 1));
        var changes = s.Stat(Stats.StatType.ZANDREL_CHANGES);

        s.Player.ChangeCharacter(null);
        s.Run(1f);
        // Nothing is counted after one second and exactly one change after 1.4, so the count
        // belongs to the end of the change and not to the call.
        Assert.Equal(changes, s.Stat(Stats.StatType.ZANDREL_CHANGES));
        s.Run(0.4f);

        Assert.Equal(changes + 1, s.Stat(Stats.StatType.ZANDREL_CHANGES));
        Assert.Equal("alex", s.Player.Character!.Id);
    }

    [Fact]
    public void Walking_over_a_marker_pays_nothing_and_stopping_on_it_pays()
    {
        using var s = PlaySession.NewGame();
        // the camera stays on the player: no pan to the pad holds the walk up
        SceneObject.Destroy(ControllerGame.Tutorial!.SceneObject);
        var station = s.Station("printer");
        var marker = station.MarkerUpgrade!;
        // Enough cash to pay with, so an untouched 1000 after the walk shows that crossing the
        // marker costs nothing, not that the player was broke.
        s.Level.ResourceCash!.Set(1000f, false, 0f);
        s.Player.Transform.Position = marker.Transform.Position + new Vector3(0f, 0f, -4f);
        s.Run(1.5f);

        s.Press(Joysticks.Middle);
        s.Step();
        s.MovePointer(Joysticks.Middle + new Vector2(0, 200));
        s.RunUntil(() => s.Player.CurrentMarker == marker, 3f, "the player to step on the marker");
        // The drag is never released, so the player crosses the marker without a halt; the check
        // that it is still moving confirms this.
        s.RunUntil(() => s.Player.CurrentMarker is null, 3f, "the player to walk off the marker");
        Assert.True(s.Player.Mover!.IsMoving);
        Assert.Equal(0f, marker.ProgressValue);
        Assert.Equal(1000f, s.Cash);

        s.StandOnMarker("printer");
        s.Run(0.5f);
        // Half a second may already be enough to complete the upgrade, so a raised level counts as
        // payment just as progress does.
        Assert.True(marker.ProgressValue > 0f || station.Level > 0, "standing on the marker paid nothing");
        Assert.True(s.Cash < 1000f);
    }
}
