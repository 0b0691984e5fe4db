using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

using Engine.Animation;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Particles;
using Engine.Scene;

/// <summary>
/// 200 people from the repository's rig walking with the carry and lean layers on, and 20 particle systems of up to
/// 500 particles each: a whole headless frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    const int People = 200;
    const int Systems = 20;
    EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        var content = ContentFolder.FindRepositoryContent(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        var animation = Path.Combine(content, "animation");
        AnimationLibrary.LoadFolder(animation);
        var rig = RigBuilder.Load(Path.Combine(animation, "rigs", "Humanoid.rig.json"))!;
        var controller = AnimationLibrary.FindController("Person");
        for (int i = 0; i < People; i++)
        {
            var person = RigBuilder.Build(rig);
            var animator = person.AddComponent<Animator>();
            animator.Controller = controller;
            animator.ApplyRootMotion = true;
            animator.SetFloat("Speed", i % 3 == 0 ? 0.5f : 1f);
            foreach (var layer in person.GetComponent<RigConstraints>()!.Layers) layer.Weight = 1f;
        }
        for (int i = 0; i < Systems; i++)
        {
            var ps = new SceneObject("Sparks " + i).AddComponent<ParticleSystem>();
            ps.RateOverTime = 250f;
            ps.StartLifetime = new System.Numerics.Vector2(1.5f, 2f);
            ps.GravityModifier = 0.5f;
            ps.MaxParticles = 500;
        }
        // Warm up: every state, blend and particle pool has been through its first use.
        for (int i = 0; i < 240; i++) _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
