using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Tweening;

/// <summary>Starting 5,000 short tweens and running them to their end: bodies come from the pool.</summary>
[MemoryDiagnoser]
public class TweenChurnBench
{
    const int TweenCount = 5000;
    EngineHost _host = null!;
    Transform[] _targets = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        _targets = new Transform[TweenCount];
        for (int i = 0; i < TweenCount; i++) _targets[i] = new SceneObject("Target " + i).Transform;
        Run();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>5,000 tweens of 0.1 s made and finished over 7 frames.</summary>
    [Benchmark]
    public void StartAndFinish5000() => Run();

    void Run()
    {
        for (int i = 0; i < TweenCount; i++) Tweens.LocalMove(_targets[i], new Vector3(i & 7, 0f, 0f), 0.1f);
        for (int f = 0; f < 7; f++) _host.Step(1f / 60f);
    }
}
