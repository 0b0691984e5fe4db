/*
 * Runs two trigger-driven features through simulated physics: products thrown on the floor that
 * the player can pick up again, and zones that switch a camera on and may fade the interface out.
 * Each test class builds its own world, then moves bodies by setting their positions and runs time
 * so that the triggers notice. Waits are derived from the features' own constants, the pick-up
 * delay and the fade time, so the checks fall just before or just after the moment of change.
 */
using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Agents;

/// <summary>
/// Needs a floor to land on and a pool to spawn from, both made in the constructor before the world
/// starts. Drop throws a pooled pickable, and Player supplies someone able to collect it.
/// </summary>
public class DroppedProductsTests : IDisposable
{
    private readonly CounterFixture _f = new();
    private readonly SceneObject _template;

    public DroppedProductsTests()
    {
        var floor = new SceneObject("Floor");
        // A box 1 high centred at -0.5 puts the walking surface at height 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        _template = SceneObject.Create("Pickable", _f.World.Templates.Transform);
        _template.AddComponent<Rigidbody>();
        // Two spheres with separate jobs: the small solid one lands and rolls on the floor, the
        // wider trigger notices who is near without pushing them.
        var solid = _template.AddComponent<SphereCollider>();
        solid.Radius = 0.15f;
        var trigger = _template.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var pickable = _template.AddComponent<Pickable>();
        pickable.SolidCollider = solid;
        pickable.PickupTrigger = trigger;
        pickable.PoolableConfig.instancesMax = 4;
        var pools = new SceneObject("Pools");
        // Kept inactive until the pool definition is in its list, so that the pooler finds it when
        // activation starts the component.
        pools.SetActive(false);
        pools.AddComponent<PoolerPart>().PoolDefinitions.Add(new PoolDefinition { templateObject = _template });
        pools.SetActive(true);
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>The player with a body the pick-up trigger sees, carrying the given kinds.</summary>
    private Player Player(Vector3 at, params ProductDef[] carried)
    {
        var player = _f.Player(carried);
        player.Transform.Position = at;
        player.AddComponent<SphereCollider>().Radius = 0.4f;
        // Kinematic, so that gravity and collisions leave the player where the test puts it.
        player.AddComponent<Rigidbody>().IsKinematic = true;
        return player;
    }

    /// <summary>A product thrown from the given point the way a stumbling player throws it.</summary>
    private (Pickable pickable, Product product) Drop(Vector3 from, Vector3 force)
    {
        var product = LeafFixture.MakeProduct(_f.A);
        product.Transform.Position = from;
        var pickable = Pooler.Spawn<Pickable>()!;
        pickable.AddProduct(product, force);
        return (pickable, product);
    }

    [Fact]
    public void A_thrown_product_tumbles_away_keeping_its_place_in_the_world_and_rides_with_the_pickable()
    {
        var (pickable, product) = Drop(new Vector3(1, 1, 2), new Vector3(3, 2, 0));

        Assert.Same(pickable.Transform, product.Transform.Parent);
        // Checked before any time runs: taking the pickable as parent must not shift the product
        // in the world.
        Assert.Equal(new Vector3(1, 1, 2), product.Transform.Position);
        _f.Run(0.5f);

        Assert.True(pickable.Transform.Position.X > 1.5f, "thrown along the force");
        Assert.True(Vector3.Distance(pickable.Transform.Position, product.Transform.Position) < 0.01f, "the product rides with it");
        // Half a second after the throw the pick-up pause is still running.
        Assert.False(pickable.CanBePickedUp);
    }

    [Fact]
    public void A_dropped_product_goes_back_to_a_player_standing_on_it_only_after_its_pause_even_onto_a_full_stack()
    {
        var (pickable, product) = Drop(new Vector3(0, 0.2f, 0), Vector3.Zero);
        var player = Player(new Vector3(0, 0.4f, 0), _f.B, _f.B, _f.B);

        // It spins as it lands and may roll: the player keeps standing on it wherever it goes.
        void Follow(float seconds)
        {
            // Short steps keep the player within the trigger as the pickable rolls. Only X and Z
            // are copied; the height stays at 0.4 so the player does not bob with the product.
            for (var t = 0f; t < seconds; t += 0.1f)
            {
                var at = pickable.Transform.Position;
                player.Transform.Position = new Vector3(at.X, 0.4f, at.Z);
                _f.Run(0.1f);
            }
        }
        // Stops 0.2 seconds short of the delay and finds nothing taken; the following 0.4 seconds
        // end about 0.2 past it. Together the two checks pin the pick-up to the end of the pause.
        Follow(Pickable.PickupDelay - 0.2f);
        Assert.Equal(3, player.Carry!.TotalProductCount);
        Assert.Same(product, pickable.Product);
        Follow(0.4f);

        Assert.Equal("b,b,b,a", CounterFixture.Kinds(player.Carry));
        Assert.Null(pickable.Product);
        Assert.True(pickable.IsPooled);
        // Spawning again hands out the very same object, which shows that it went back to the pool
        // and was not destroyed.
        Assert.Same(pickable, Pooler.Spawn<Pickable>());
    }

    [Fact]
    public void Only_the_player_picks_a_dropped_product_up()
    {
        var (pickable, product) = Drop(new Vector3(0, 0.2f, 0), Vector3.Zero);
        var walker = _f.Guest();
        walker.Transform.Position = new Vector3(0, 0.4f, 0);
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        walker.AddComponent<Rigidbody>().IsKinematic = true;

        // Goes half a second past the pause, so the delay is no longer what holds the pick-up
        // back. The guest has the same collider and body as the player, which leaves who it is as
        // the difference.
        for (var t = 0f; t < Pickable.PickupDelay + 0.5f; t += 0.1f)
        {
            var at = pickable.Transform.Position;
            walker.Transform.Position = new Vector3(at.X, 0.4f, at.Z);
            _f.Run(0.1f);
        }

        Assert.True(pickable.CanBePickedUp);
        Assert.Same(product, pickable.Product);
        Assert.Equal(0, walker.Carry!.TotalProductCount);
    }
}

/// <summary>
/// Each test builds its own zone around one shared camera and moves a visitor in and out by setting
/// its position.
/// </summary>
public class CameraZoneTests : IDisposable
{
    private readonly CounterFixture _f = new();
    private readonly VirtualCamera _camera;

    public CameraZoneTests()
    {
        _f.Start();
        _camera = new SceneObject("YardCam").AddComponent<VirtualCamera>();
    }

    public void Dispose() => _f.Dispose();

    private CameraZone Zone(bool oneTime, bool hideUI)
    {
        var obj = new SceneObject("Lookout");
        // The zone is filled in while inactive and switched on last, so it starts with its camera,
        // its flags and its trigger box already in place.
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(3, 2, 3);
        box.IsTrigger = true;
        var zone = obj.AddComponent<CameraZone>();
        zone.cameraOverride = _camera;
        zone.OneTimeTrigger = oneTime;
        zone.hideUI = hideUI;
        obj.SetActive(true);
        return zone;
    }

    private static SceneObject Visitor(string name)
    {
        var obj = new SceneObject(name);
        // Starts well outside: the zone reaches 1.5 from its centre and the visitor's radius is
        // 0.3, so contact needs a distance below about 1.8.
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.AddComponent<SphereCollider>().Radius = 0.3f;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj;
    }

    /// <summary>
    /// Four samples over two visits: inside, outside, inside, outside. The one-time zone differs
    /// only in the third, where the second entry leaves the camera off.
    /// </summary>
    [Theory]
    [InlineData(false, "on,off,on,off")]
    [InlineData(true, "on,off,off,off")]
    public void The_zone_camera_is_on_while_anything_is_inside_and_a_one_time_zone_only_at_the_first_entry(bool oneTime, string expected)
    {
        var zone = Zone(oneTime, hideUI: false);
        Assert.False(_camera.Enabled);
        var visitor = Visitor("Cart");
        var seen = new List<string>();

        for (var round = 0; round < 2; round++)
        {
            visitor.Transform.Position = zone.Transform.Position;
            _f.Run(0.1f);
            seen.Add(_camera.Enabled ? "on" : "off");
            visitor.Transform.Position = new Vector3(10, 0, 0);
            _f.Run(0.1f);
            seen.Add(_camera.Enabled ? "on" : "off");
        }

        Assert.Equal(expected, string.Join(",", seen));
        Assert.True(zone.triggered);
        var lines = _f.World.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("CAMERA ZONE")).ToList();
        Assert.Equal(new[] { "CAMERA ZONE ENTERED Lookout,Cart", "CAMERA ZONE EXITED Lookout,Cart" }, lines.Take(2));
        // Two visits with an entry and an exit each. The count is the same for the one-time zone,
        // so it goes on logging visits that no longer touch the camera.
        Assert.Equal(4, lines.Count);
    }

    [Fact]
    public void A_zone_that_hides_the_interface_fades_it_out_inside_and_back_in_at_every_exit_also_when_one_time()
    {
        var ui = _f.World.UI;
        ui.UI = SceneObject.CreateUI("HUD", ui.Transform).AddComponent<CanvasGroup>();
        var zone = Zone(oneTime: true, hideUI: true);
        var visitor = Visitor("Player");
        var alphas = new List<float>();

        for (var round = 0; round < 2; round++)
        {
            visitor.Transform.Position = zone.Transform.Position;
            // Long enough for the fade out to finish. After leaving, the sample at 0.1 seconds
            // must catch the fade half done, and a further full fade time brings the interface
            // back to 1.
            _f.Run(CameraZone.FadeTime + 0.1f);
            alphas.Add(ui.UI.Alpha);
            visitor.Transform.Position = new Vector3(10, 0, 0);
            _f.Run(0.1f);
            alphas.Add(ui.UI.Alpha);
            _f.Run(CameraZone.FadeTime);
            alphas.Add(ui.UI.Alpha);
        }

        // inside, fading back in, back in; then the one-time zone's second visit leaves the interface alone
        Assert.Equal(new[] { "0", "mid", "1", "1", "1", "1" }, alphas.Select(a => a < 0.01f ? "0" : a > 0.99f ? "1" : "mid"));
        Assert.False(_camera.Enabled);
    }

    [Fact]
    public void End_switches_the_zone_camera_off_while_something_is_still_inside()
    {
        var zone = Zone(false, false);
        var visitor = Visitor("Player");
        visitor.Transform.Position = zone.Transform.Position;
        _f.Run(0.1f);
        Assert.True(_camera.Enabled);

        // The visitor has not moved, so no exit can have switched the camera off: the change comes
        // from this call.
        zone.End();

        Assert.False(_camera.Enabled);
    }
}
