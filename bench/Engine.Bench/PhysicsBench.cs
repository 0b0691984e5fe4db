/*
 * Times the physics step on a crowded scene that is kept from settling. Setup scatters solid
 * crates, trigger zones and balls over the ground and takes one untimed step; each benchmark call
 * then advances one fixed step and wakes the balls that have gone to sleep. State carries over
 * between calls, so the balls move on from where the last call left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scene;

/// <summary>One fixed step of 300 bouncing balls among 100 static boxes and 200 trigger zones.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private EngineHost _host = null!;
    private readonly List<Rigidbody> _balls = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = EngineHost.Create();
        new SceneObject("Ground").AddComponent<PlaneCollider>();
        // One seeded source feeds all three loops in turn, so changing the count in one loop moves
        // everything placed after it.
        var random = new System.Random(5);
        for (var i = 0; i < 100; i++) Box(new Vector3(random.Next(-30, 30), 0.5f, random.Next(-30, 30)), false);
        for (var i = 0; i < 200; i++) Box(new Vector3(random.Next(-30, 30), 1f, random.Next(-30, 30)), true);
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("Ball");
            // The upper bound of Next is exclusive: x and z run from -30 to 29, and the height is
            // 1, 2 or 3.
            o.Transform.Position = new Vector3(random.Next(-30, 30), 1 + random.Next(0, 3), random.Next(-30, 30));
            o.AddComponent<SphereCollider>().Radius = 0.2f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Restitution = 0.9f;
            rb.Friction = 0.05f;
            _balls.Add(rb);
        }
        _host.Step(Runtime.FixedStep);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame of exactly one fixed step; sleeping balls are kicked again so the scene stays busy.</summary>
    [Benchmark]
    public void FixedStepWith300Bodies()
    {
        _host.Step(Runtime.FixedStep);
        // The kick follows the step, so it is timed in this call but shows in the motion of the
        // next.
        for (var i = 0; i < _balls.Count; i++)
            if (_balls[i].IsSleeping) _balls[i].AddForce(new Vector3(1, 4, -1), ForceMode.VelocityChange);
    }

    private static void Box(Vector3 at, bool trigger)
    {
        var o = new SceneObject(trigger ? "Zone" : "Crate");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 1, 1.5f);
        box.IsTrigger = trigger;
    }
}
