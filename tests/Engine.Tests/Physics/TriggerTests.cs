/*
 * Checks when trigger messages are sent, to whom and how often. Cross moves an object through a
 * zone in one of three ways, and ContactProbe components on both sides log the enters and exits by
 * name and count the stays. Other tests remove or re-enable one side, or set up pairs that must
 * stay silent. Enters and stays come from fixed physics steps, so those tests run the host first;
 * exits caused by a removal are checked without a step.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

public class TriggerTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Public because it is a parameter of a public test method, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum Mover { CharacterController, PathFollower, Teleport }

    private sealed class Walk : Component
    {
        public CharacterController Controller = null!;
        public float TargetX;

        protected internal override void Update()
        {
            var x = Transform.Position.X;
            // The smaller of the two lengths stops the walker on TargetX without overshoot: a step
            // of 0.05 with 0.02 left moves 0.02. The constant -0.1 keeps it pressed to the ground.
            if (x < TargetX) Controller.Move(new Vector3(MathF.Min(3f * Time.Delta, TargetX - x), -0.1f, 0));
        }
    }

    /// <summary>A mover walks from x = 0 through a trigger around x = 5 to x = 10 and stops there.</summary>
    private SceneObject Cross(Mover mover, SceneObject trigger)
    {
        World.Ground();
        SceneObject moved;
        switch (mover)
        {
            case Mover.CharacterController:
                var cc = World.Character(Vector3.Zero);
                moved = cc.SceneObject;
                var walk = moved.AddComponent<Walk>();
                walk.Controller = cc;
                walk.TargetX = 10f;
                break;
            case Mover.PathFollower:
                var surface = new SceneObject("Floor").AddComponent<NavSurface>();
                surface.Size = new Vector3(20, 2, 10);
                moved = new SceneObject("Player");
                moved.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
                // The follower sets the position itself, so the body is kinematic and gravity does
                // not pull it off its path.
                moved.AddComponent<Rigidbody>().IsKinematic = true;
                var follower = moved.AddComponent<PathFollower>();
                follower.MaxSpeed = 3f;
                follower.Destination = new Vector3(10, 0, 0);
                break;
            default:
                moved = new SceneObject("Player");
                // Has a collider but no Rigidbody, so the changes of position alone must make the
                // zone notice it.
                moved.AddComponent<SphereCollider>();
                break;
        }
        // Added before the first step, so the probe misses no message.
        var probe = moved.AddComponent<ContactProbe>();
        _host.Run(0.1f);
        if (mover == Mover.Teleport)
        {
            moved.Transform.Position = new Vector3(5, 0.5f, 0);
            // One second inside the zone; the caller's range for the number of stays rests on this
            // length.
            _host.Run(1f);
            moved.Transform.Position = new Vector3(10, 0.5f, 0);
        }
        // At 3 units per second the walkers need a little over 3 seconds for 10 units, so they are
        // through the zone, x = 4 to 6, long before this ends.
        _host.Run(6f);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, probe.Events);
        return moved;
    }

    [Theory]
    [InlineData(Mover.CharacterController)]
    [InlineData(Mover.PathFollower)]
    [InlineData(Mover.Teleport)]
    public void Crossing_sends_one_enter_steps_of_stay_and_one_exit_to_both_sides(Mover mover)
    {
        var zone = World.Box("Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneProbe = zone.AddComponent<ContactProbe>();

        var moverProbe = Cross(mover, zone).GetComponent<ContactProbe>()!;

        Assert.Equal(new[] { "enter Player", "exit Player" }, zoneProbe.Events);
        // Both sides take part in the same steps, so their stay counts must agree.
        Assert.Equal(zoneProbe.Stays, moverProbe.Stays);
        // A second inside is fifty fixed steps: the first sends the enter, the other 49 a stay.
        if (mover == Mover.Teleport) Assert.InRange(zoneProbe.Stays, 48, 50);
        else Assert.True(zoneProbe.Stays >= 10, $"stays {zoneProbe.Stays}");
        
    }

    private class StayCounter : Component
    {
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Declares no handler of its own, so the count can rise only if the engine finds OnTriggerStay
    /// on the base class.
    /// </summary>
    private sealed class InheritedStayCounter : StayCounter { }

    [Fact]
    public void Stays_reach_a_listener_through_its_base_class_while_the_other_side_has_none()
    {
        var zone = World.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var listener = zone.AddComponent<InheritedStayCounter>();
        // Carries no component that listens, which must not keep the stays from the zone's side.
        var silent = new SceneObject("Silent");
        silent.AddComponent<SphereCollider>();
        silent.AddComponent<Rigidbody>().IsKinematic = true;
        silent.Transform.Position = new Vector3(0, 1, 0);

        _host.Run(1f);

        // One second is about 50 fixed steps, and the first is spent on the enter, so about 49
        // stays are expected.
        Assert.InRange(listener.Stays, 45, 50);
    }

    /// <summary>
    /// These texts select the case in the switch below, and the word "object" in them also decides
    /// which checks run; a new text needs its own case, or it falls through to destroying the
    /// trigger.
    /// </summary>
    public static TheoryData<string> Removals => new()
    {
        "disable the collider inside", "destroy the collider inside", "destroy the object inside", "deactivate the object inside",
        "disable the trigger", "destroy the trigger",
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_either_side_sends_the_exit_at_once(string removal)
    {
        var zone = World.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var body = World.Ball(new Vector3(0, 1, 0));
        body.UseGravity = false;
        body.SceneObject.Name = "Player";
        var bodyProbe = body.SceneObject.AddComponent<ContactProbe>();
        // The enter has to be delivered first, since without it there would be no exit to send.
        _host.Run(0.1f);
        Assert.Equal(1, zoneProbe.Enters);

        switch (removal)
        {
            case "disable the collider inside": body.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "destroy the collider inside": SceneObject.Destroy(body.GetComponent<SphereCollider>()); break;
            case "destroy the object inside": SceneObject.Destroy(body.SceneObject); break;
            case "deactivate the object inside": body.SceneObject.SetActive(false); break;
            case "disable the trigger": zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: SceneObject.Destroy(zone.GetComponent<BoxCollider>()); break;
        }

        // No step has run since the removal, so the exit must be sent from within the disabling or
        // destroying call.
        Assert.Equal(new[] { "enter Player", "exit Player" }, zoneProbe.Events);
        // Left out where the whole object is destroyed or deactivated, because its probe goes with
        // it.
        if (!removal.Contains("object")) Assert.Equal(new[] { "enter Zone", "exit Zone" }, bodyProbe.Events);
        // Further steps must not send the same exit a second time.
        _host.Run(0.2f);
        Assert.Equal(1, zoneProbe.Exits);
        Assert.True(bodyProbe.Exits <= 1);
    }

    [Fact]
    public void A_re_enabled_trigger_sends_enter_at_the_next_step_for_what_is_already_inside()
    {
        var zone = World.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var box = zone.GetComponent<BoxCollider>()!;
        var probe = zone.AddComponent<ContactProbe>();
        var body = World.Ball(new Vector3(0, 1, 0));
        body.UseGravity = false;
        _host.Run(0.1f);
        box.Enabled = false;
        // Off and on again with no step between: the exit goes out at once, but the new enter
        // waits for a physics step, so the count of enters is still 1.
        box.Enabled = true;
        Assert.Equal(1, probe.Enters);

        _host.Step(Runtime.FixedStep);

        Assert.Equal(new[] { "enter Ball", "exit Ball", "enter Ball" }, probe.Events);
    }

    [Fact]
    public void A_trigger_below_a_character_does_not_report_the_character_itself()
    {
        var cc = World.Character(Vector3.Zero);
        var probe = cc.SceneObject.AddComponent<ContactProbe>();
        // A child at the character's own position, so its trigger overlaps its parent from the
        // start.
        var reach = SceneObject.Create("Reach", cc.Transform);
        reach.AddComponent<SphereCollider>().IsTrigger = true;
        var reachProbe = reach.AddComponent<ContactProbe>();
        // Its near face is at z = 0.3, within the trigger's reach, which proves that the trigger
        // works while it stays quiet about its parent.
        World.Box("Crate", new Vector3(0, 0.5f, 0.8f), Vector3.One);

        _host.Run(0.2f);
        // Moves the character a little, so that its own motion, too, gets a chance to raise a
        // false message or repeat the crate's enter.
        cc.Move(new Vector3(0, 0, 0.01f));
        _host.Run(0.2f);

        Assert.Empty(probe.Events);
        Assert.Equal(new[] { "enter Crate" }, reachProbe.Events);
    }

    [Fact]
    public void Ignored_layers_and_static_pairs_report_nothing()
    {
        var zone = World.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, layer: 3);
        var probe = zone.AddComponent<ContactProbe>();
        // Overlaps the zone, but neither has a Rigidbody, so the pair counts as static.
        World.Box("Wall", new Vector3(0, 1, 0), Vector3.One);
        var ball = World.Ball(new Vector3(0, 1, 0));
        ball.UseGravity = false;
        ball.SceneObject.Layer = 5;
        // The ball has a body and sits inside the zone, so this call is what keeps the pair of
        // layers 3 and 5 silent.
        Engine.Physics.Physics.IgnoreLayerCollision(3, 5);

        _host.Run(0.2f);

        Assert.Empty(probe.Events);
    }
}
