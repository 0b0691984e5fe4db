/*
 * Simulates rigid bodies in a fresh host per case and checks bouncing, forces, torque, sleep and
 * contact messages. The tests place bodies through World, advance time with Step, Run or RunUntil,
 * and read velocity and position back. Where a result depends on the length of a physics step, the
 * host is stepped by Runtime.FixedStep so that a force acts for a known time.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

using Engine.Hosting;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scene;

public class RigidbodyTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.Create();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void A_dropped_ball_bounces_by_its_restitution_rolls_to_a_stop_and_sleeps_within_two_seconds(float restitution)
    {
        World.Ground();
        var ball = World.Ball(new Vector3(0, 0.6f, 0), restitution: restitution);
        ball.Velocity = new Vector3(1f, 0, 0);
        float impact = 0, rebound = 0, lastVy = 0;
        var frames = 0;
        // Ends at sleep or after 120 frames of 1/60 second, which is the two-second limit.
        while (!ball.IsSleeping && frames++ < 120)
        {
            _host.Step(1f / 60f);
            var vy = ball.Velocity.Y;
            // Catches the first bounce as the change from falling faster than 1 to rising, and
            // impact == 0 shuts out later ones. A fall at 3 followed by a rise at 1.8 gives 1.8 /
            // 3 = 0.6.
            if (impact == 0 && lastVy < -1f && vy > 0) { impact = -lastVy; rebound = vy; }
            lastVy = vy;
        }

        Assert.True(ball.IsSleeping, "asleep within 2 s");
        // The speeds are sampled at frame ends, not at the contact itself, hence the margin of
        // 0.08.
        Assert.InRange(rebound / impact, restitution - 0.08f, restitution + 0.08f);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.InRange(ball.Transform.Position.Y, 0.09f, 0.11f);
        Assert.InRange(ball.Transform.Position.X, 0.3f, 3f);
    }

    [Fact]
    public void A_ball_hit_into_a_box_wall_rebounds()
    {
        World.Ground();
        World.Box("Wall", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 4));
        var ball = World.Ball(new Vector3(0, 0.1f, 0), restitution: 0.6f);
        _host.Step();
        ball.AddForce(new Vector3(12f, 0, 0), ForceMode.VelocityChange);

        _host.RunUntil(() => ball.Velocity.X < 0f, 1f, "the rebound");

        // A restitution of 0.6 turns 12 into -7.2, so -7.7 to -6.2 is accepted. The wall's near
        // face is at 2.9, and the ball's centre turns back about 0.1 before it.
        Assert.InRange(ball.Velocity.X, -0.6f * 12f - 0.5f, -0.6f * 12f + 1f);
        Assert.InRange(ball.Transform.Position.X, 2.5f, 2.8f);
        _host.Run(0.5f);
        Assert.True(ball.Transform.Position.X < 0.5f);
    }

    /// <summary>
    /// With mass 2 and a fixed step of 0.02 seconds: Impulse gives 4 / 2 = 2, Force 100 * 0.02 / 2
    /// = 1, Acceleration 50 * 0.02 = 1, and VelocityChange ignores both mass and step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float amount, float expectedSpeed)
    {
        var ball = World.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Drag = 0;
        ball.Mass = 2f;
        _host.Step(Runtime.FixedStep);

        ball.AddForce(new Vector3(amount, 0, 0), mode);
        // Exactly one fixed step, since Force and Acceleration would add more speed with a longer
        // time.
        _host.Step(Runtime.FixedStep);

        Assert.Equal(expectedSpeed, ball.Velocity.X, 3);
    }

    [Fact]
    public void Relative_torque_spins_about_the_bodys_own_axis()
    {
        var ball = World.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.AngularDrag = 0;
        // This yaw turns the body's own Z axis onto world X, so a torque about local Z has to show
        // as spin about X and none about Z.
        ball.Transform.EulerAngles = new Vector3(0, 90, 0);
        ball.AddRelativeTorque(new Vector3(0, 0, 2f), ForceMode.VelocityChange);

        _host.Step(Runtime.FixedStep);

        Assert.Equal(2f, ball.AngularVelocity.X, 3);
        Assert.Equal(0f, ball.AngularVelocity.Z, 3);
    }

    [Fact]
    public void A_sleeping_body_wakes_on_force_and_when_its_floor_goes_away()
    {
        var floor = World.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ball = World.Ball(new Vector3(0, 0.1f, 0));
        _host.RunUntil(() => ball.IsSleeping, 2f, "sleep");

        ball.AddForce(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        // Checked before any step: AddForce itself has to wake the body.
        Assert.False(ball.IsSleeping);
        _host.RunUntil(() => ball.IsSleeping, 3f, "sleep again");

        // The ball is asleep again here, so its fall shows that losing its support wakes it.
        SceneObject.Destroy(floor);
        _host.Run(0.5f);
        Assert.True(ball.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Kinematic_bodies_stay_put_and_solid_contacts_report_enter_once_then_stay()
    {
        var floor = World.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var floorProbe = floor.AddComponent<ContactProbe>();
        var ball = World.Ball(new Vector3(0, 0.5f, 0), restitution: 0f);
        var ballProbe = ball.SceneObject.AddComponent<ContactProbe>();
        // Hangs in the air beside the floor, whose edge is at x = 2, so it would drop if gravity
        // moved it.
        var still = World.Ball(new Vector3(3, 2, 0));
        still.IsKinematic = true;

        _host.Run(1f);

        Assert.Equal(new Vector3(3, 2, 0), still.Transform.Position);
        // Without restitution the ball does not leave the floor again, so a second hit would mean
        // a lasting contact was reported as new.
        Assert.Equal(new[] { "hit Floor" }, ballProbe.Events);
        Assert.Equal(new[] { "hit Ball" }, floorProbe.Events);
        Assert.True(ballProbe.CollisionStays > 3);
    }
}
