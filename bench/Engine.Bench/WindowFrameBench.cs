/*
 * Times frames drawn through a real window, once for each of the four combinations of instancing
 * and shadows. Setup opens the window, attaches a runtime, builds the shared window scene in it
 * and draws ten frames; Frame then repositions the moving spheres and draws.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.RaylibBackend;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// A drawn frame of 2,000 static mesh renderers and 200 moving ones in the 540x960 window, with and
/// without instancing. Needs a display: run under xvfb-run for the software-OpenGL figures.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 150)]
[MedianColumn, MinColumn, MaxColumn, MemoryDiagnoser]
public class WindowFrameBench
{
    private Runtime _runtime = null!;
    private GameWindow _backend = null!;
    private readonly List<Transform> _moving = new();
    private float _t;

    [Params(true, false)]
    public bool Instancing;

    [Params(true, false)]
    public bool Shadows;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        // Checked first, so that a machine without a display fails with a clear reason before a
        // window is opened.
        if (!DisplayProbe.HasDisplay(out var reason)) throw new InvalidOperationException($"needs a display ({reason}); run under xvfb-run");
        _runtime = new Runtime();
        _backend = GameWindow.Open(new BackendOptions { ContentRoot = WindowScene.FindContent(), TargetFps = 0, Audio = false, Shadows = Shadows });
        _backend.Attach(_runtime);
        _backend.Instancing = Instancing;

        _moving.AddRange(WindowScene.Build());
        for (var i = 0; i < 10; i++) _backend.Frame();
    }

    [Benchmark]
    public bool Frame()
    {
        _t += 1f / 60f;
        // Time advances by a fixed 1/60 per call, however long drawing takes, so the motion is the
        // same in each run. The list must keep the order Build returned, as the index selects the
        // sphere's path.
        for (var i = 0; i < _moving.Count; i++) _moving[i].Position = WindowScene.MovingAt(i, _t);
        return _backend.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The window goes before the runtime it is attached to.
        _backend.Dispose();
        _runtime.Dispose();
    }
}
