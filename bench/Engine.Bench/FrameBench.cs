/*
 * Measures what one frame costs when the callbacks have no work of their own: Setup builds 100
 * groups of 100 children with one Idle each and runs 120 frames untimed, and Frame then steps that
 * same scene again and again.
 */
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;

/// <summary>A frame over 10,000 live components whose callbacks do nothing.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private EngineHost _host = null!;

    private sealed class Idle : Component
    {
        /// <summary>
        /// Keep both bodies empty, since work put here would be timed once per component.
        /// </summary>
        protected internal override void Update() { }
        protected internal override void LateUpdate() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        for (var i = 0; i < 100; i++)
        {
            var parent = new SceneObject("Group " + i);
            for (var j = 0; j < 100; j++) SceneObject.Create("Item", parent.Transform).AddComponent<Idle>();
        }
        for (var i = 0; i < 120; i++) _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
