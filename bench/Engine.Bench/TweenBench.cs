using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Runtime;
using Engine.Scene;
using Engine.Tweening;

/// <summary>
/// 5,000 tweens running at once: a quarter each of position, scale, rotation and a generic float on a component,
/// all endless yoyo loops so every frame is a steady state.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int TweenCount = 5000;
    EngineHost _host = null!;
    TweenSystem _tweens = null!;

    sealed class Gauge : Component
    {
        public float Value;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new EngineHost();
        _tweens = Runtime.Current.Service<TweenSystem>();
        for (int i = 0; i < TweenCount; i++)
        {
            var obj = new SceneObject("Tweened " + i);
            float duration = 0.5f + i % 7 * 0.25f;
            Tween tween = (i % 4) switch
            {
                0 => Tweens.LocalMove(obj.Transform, new Vector3(i % 13, 1f, 2f), duration),
                1 => Tweens.Scale(obj.Transform, 2f, duration).SetEase(Ease.OutElastic),
                2 => Tweens.LocalRotate(obj.Transform, new Vector3(0f, 180f, 30f), duration).SetEase(Ease.InOutSine),
                _ => Tweens.To(obj.AddComponent<Gauge>(), static g => g.Value, static (g, v) => g.Value = v, 100f, duration),
            };
            tween.SetLoops(-1, LoopType.Yoyo);
        }
        // Warm up: every tween has started and the JIT has seen every path.
        for (int i = 0; i < 120; i++) _host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A whole headless frame with the tweens in it.</summary>
    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);

    /// <summary>Only the tween step of a frame.</summary>
    [Benchmark]
    public void TweenTick() => _tweens.Tick();
}
