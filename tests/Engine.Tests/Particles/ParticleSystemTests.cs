/*
 * Runs particle systems in a hosted engine and checks emission, lifetime, seeding, colours,
 * spaces, shapes and changes over life. Most tests take a seeded, stopped system from Burst,
 * adjust it, call Play and advance the host, then read ParticleCount and Particles. The
 * adjustments to start values come before the step that emits, because the burst fires at time
 * zero. The rate test instead relies on a system that starts by itself.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

using Engine.Core;
using Engine.Hosting;
using Engine.Particles;
using Engine.Scene;
using Engine.Time;

public class ParticleSystemTests
{
    /// <summary>
    /// Gives a system whose count is predictable: the rate is zero, so particles come from the
    /// single burst at time 0 of each one-second cycle. The fixed seed makes the random lifetimes,
    /// between 0.5 and 1 second, the same on each run.
    /// </summary>
    private static ParticleSystem Burst(string name = "Burst", int count = 30, bool loop = false, int seed = 7)
    {
        var o = new SceneObject(name);
        // PlayOnAwake has to be off before the object becomes active, or the system would start
        // before the settings below are made.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        o.SetActive(true);
        ps.Loop = loop;
        ps.Duration = 1f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst { Time = 0, Count = count });
        ps.StartLifetime = new Vector2(0.5f, 1f);
        ps.AutoRandomSeed = false;
        ps.Seed = seed;
        return ps;
    }

    [Fact]
    public void A_burst_emits_at_once_lives_its_lifetime_and_then_the_system_stops_playing()
    {
        using var host = EngineHost.Create();
        var ps = Burst();
        ps.Play();
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Duration and the longest lifetime are both 1 second, so 1.05 seconds outlasts the
        // emission period as well as the last particle.
        host.Run(1.05f);
        Assert.False(ps.IsEmitting);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(20f, 1f, 20)]
    [InlineData(50f, 0.5f, 25)]
    public void Rate_over_time_emits_that_many_per_second(float rate, float seconds, int expected)
    {
        using var host = EngineHost.Create();
        var ps = new SceneObject("Rain").AddComponent<ParticleSystem>();
        ps.RateOverTime = rate;
        // A lifetime far beyond the run means no particle dies, so the living count equals the
        // number emitted.
        ps.StartLifetime = new Vector2(10, 10);
        host.Run(seconds);
        // Allows one particle fewer for a fraction still short of a whole one: 50 per second for
        // 0.5 seconds may give 24 or 25.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle()
    {
        using var host = EngineHost.Create();
        var ps = Burst(count: 5, loop: true);
        ps.StartLifetime = new Vector2(10, 10);
        ps.Play();
        // Cycles begin at 0, 1 and 2 seconds, so 2.5 seconds hold three bursts of 5. The 10-second
        // lifetime keeps the earlier bursts alive to be counted.
        host.Run(2.5f);
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        using var host = EngineHost.Create();
        var a = Burst("A");
        var b = Burst("B");
        a.Play();
        b.Play();
        // Shorter than the shortest lifetime of 0.5 seconds, so both systems still hold their full
        // bursts and index i means the same particle in each.
        host.Run(0.3f);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        for (var i = 0; i < a.ParticleCount; i++)
        {
            Assert.Equal(a.Particles[i].Position, b.Particles[i].Position);
            Assert.Equal(a.Particles[i].Size, b.Particles[i].Size);
        }
    }

    [Fact]
    public void Colours_come_from_the_choices_when_there_are_some_else_between_the_two()
    {
        using var host = EngineHost.Create();
        var between = Burst("Between", count: 50);
        between.StartColor = Color.Black;
        between.StartColorMax = Color.White;
        var choices = Burst("Choices", count: 50);
        choices.StartColorChoices.AddRange(new[] { Color.Red, Color.Blue });
        between.Play();
        choices.Play();
        host.Step();

        Assert.All(choices.Particles.ToArray(), p => Assert.True(p.Color == Color.Red || p.Color == Color.Blue));
        // Both colours must turn up among the 50 particles, which rules out a system that keeps
        // taking the same choice; the seed keeps the outcome repeatable.
        Assert.Contains(choices.Particles.ToArray(), p => p.Color == Color.Red);
        Assert.Contains(choices.Particles.ToArray(), p => p.Color == Color.Blue);
        // A red value well inside the range shows blending between black and white, not a pick of
        // one end.
        Assert.Contains(between.Particles.ToArray(), p => p.Color.R is > 0.1f and < 0.9f);
    }

    [Fact]
    public void Stop_ends_emission_or_clears_and_play_reaches_the_children()
    {
        using var host = EngineHost.Create();
        var parent = Burst("Parent");
        var child = Burst("Child");
        // Parented before Play, and the child is never played directly, so its 30 particles can
        // come only from the parent's call.
        child.Transform.SetParent(parent.Transform);
        parent.Play();
        host.Step();
        Assert.Equal(30, child.ParticleCount);

        // A plain stop ends emission but leaves living particles; a single step has passed, so
        // none has yet died of age.
        parent.Stop();
        Assert.False(child.IsEmitting);
        Assert.Equal(30, child.ParticleCount);
        // Clearing takes effect within the call: the counts are checked with no step in between.
        parent.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 5f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_move_with_the_system_and_world_ones_stay(ParticleSpace space, float expectedX)
    {
        using var host = EngineHost.Create();
        var ps = Burst(count: 10);
        ps.Space = space;
        ps.StartSpeed = Vector2.Zero;
        ps.Shape = ParticleShape.Point;
        ps.Play();
        host.Step();
        // Moved after the burst was emitted. The particles have no speed and start at a point, so
        // an X of 5 or 0 comes purely from whether they follow the system.
        ps.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        for (var i = 0; i < ps.ParticleCount; i++) Assert.Equal(expectedX, ps.WorldPosition(ps.Particles[i]).X, 4);
    }

    [Fact]
    public void Gravity_size_and_colour_change_over_life()
    {
        using var host = EngineHost.Create();
        var ps = Burst(count: 1);
        ps.StartLifetime = new Vector2(1, 1);
        ps.StartSpeed = Vector2.Zero;
        ps.Shape = ParticleShape.Point;
        ps.GravityModifier = 1f;
        ps.SizeOverLife = new Vector2(1, 0);
        ps.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        ps.Play();
        // The step that emits the burst adds nothing to its age: after 0.1 and then 0.5 seconds
        // the expected age is about 0.5 of the 1-second lifetime.
        host.Step(0.1f);
        host.Run(0.5f);
        var p = ps.Particles[0];
        Assert.InRange(p.NormalizedAge, 0.49f, 0.52f);
        // Half a second of gravity gives about -9.81 * 0.5 = -4.9. Size and alpha run from 1 to 0
        // over life, so both are near 0.5 at the same moment.
        Assert.InRange(p.Velocity.Y, -9.81f * 0.52f, -9.81f * 0.48f);
        Assert.InRange(p.Size, 0.48f, 0.51f);
        Assert.InRange(p.Color.A, 0.48f, 0.51f);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_place_particles_inside_their_volume(ParticleShape shape)
    {
        using var host = EngineHost.Create();
        var ps = Burst(count: 200);
        ps.Shape = shape;
        ps.ShapeRadius = 2f;
        ps.ShapeBoxSize = new Vector3(2, 4, 6);
        ps.ShapeAngle = 30f;
        ps.StartSpeed = new Vector2(1, 1);
        ps.Play();
        // At speed 1 a millisecond moves a particle by 0.001 at most, so the positions are still
        // the spawn points, and the 0.01 margins below absorb the drift.
        host.Step(0.001f);
        foreach (var p in ps.Particles)
        {
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(p.Position.Length() <= 2.01f);
                    break;
                case ParticleShape.Cone:
                    // The cone starts from a flat disc in the XZ plane and opens along +Y: height
                    // is near zero, and the radius limit applies to X and Z.
                    Assert.InRange(p.Position.Y, -0.01f, 0.01f);
                    Assert.True(new Vector2(p.Position.X, p.Position.Z).Length() <= 2.01f);
                    // The Y part of the unit velocity is the cosine of its angle to +Y; a value of
                    // 0.866 gives 30 degrees, the ShapeAngle set above.
                    var angle = MathF.Acos(Vector3.Normalize(p.Velocity).Y) * 180f / MathF.PI;
                    Assert.True(angle <= 30.1f, $"angle {angle}");
                    break;
                default:
                    // The box size is a full extent, so the limits are half of it: 2 / 2 = 1 in X
                    // and 6 / 2 = 3 in Z.
                    Assert.InRange(MathF.Abs(p.Position.X), 0, 1.01f);
                    Assert.InRange(MathF.Abs(p.Position.Z), 0, 3.01f);
                    break;
            }
        }
    }

    [Fact]
    public void Screen_space_confetti_lives_in_pixels_and_falls_on_real_time()
    {
        using var host = EngineHost.Create();
        var ps = Burst(count: 20);
        ps.Space = ParticleSpace.Screen;
        ps.Transform.Position = new Vector3(540, 1900, 0);
        ps.GravityModifier = 100f;
        ps.UnscaledTime = true;
        ps.Play();
        // Game time stands still from here, so any fall seen below must come from the unscaled
        // clock.
        Time.Scale = 0f;
        host.Run(0.2f);
        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(0f, p.Position.Z);
            Assert.True(p.Velocity.Y < 0);
        });
        Assert.InRange(ps.Particles[0].Position.X, 530f, 550f);
    }
}
