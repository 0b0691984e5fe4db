using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.RaylibBackend;
using static Game.Bench.FrameTiming;

namespace Game.Bench;

/// <summary>
/// A drawn frame of a world at play (Maple Ward, <see cref="MapleAtPlay"/>, or Fairhaven Square at its busiest,
/// <see cref="SquareAtPlay"/>) in the 540x960 window, uncapped, with shadows,
/// as the desktop program draws it. Game time steps 1/60 s a frame so the office plays the same whatever the frame
/// costs. Needs a display: run under xvfb-run for the software-OpenGL figures.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 60, iterationCount: 600)]
[MedianColumn, MinColumn, MaxColumn, MemoryDiagnoser]
public class WindowPlayFrameBench
{
    private const int Width = 540, Height = 960;

    private EngineHost _host = null!;
    private GameWindow _window = null!;
    private WorldAtPlay _play = null!;

    [Params("Maple", "Square")]
    public string World { get; set; } = "Maple";

    /// <summary>Draw calls of the last frame's 3D pass (meshes and their shadows).</summary>
    public int DrawCalls => _window.DrawCalls;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        if (!DisplayProbe.HasDisplay(out var reason)) throw new InvalidOperationException($"needs a display ({reason}); run under xvfb-run");
        var content = ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        _host = new EngineHost(content);
        _window = GameWindow.Open(new BackendOptions { ContentRoot = content, Width = Width, Height = Height, TargetFps = 0, Audio = false });
        _window.Attach(_host.Runtime);

        // The office fills without drawing, then draws a few frames so every mesh and texture is on the GPU.
        _host.Runtime.Renderer = null;
        _play = World == "Square" ? SquareAtPlay.Start(_host, new Vector2(Width, Height)) : MapleAtPlay.Start(_host, new Vector2(Width, Height));
        _host.Runtime.Renderer = _window;
        for (var i = 0; i < 30; i++) _play.Frame();
    }

    [Benchmark]
    public void Frame() => _play.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Times <paramref name="frames"/> frames of each world one by one, in one run, and prints each one's median and 90th
    /// percentile frame, the draw calls per frame and the machine's load while it ran.
    /// </summary>
    public static int Probe(int frames)
    {
        // each world in a process of its own, one after the other: a world's game statics outlive its host
        foreach (var world in new[] { "Maple", "Square" })
        {
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            if (!Environment.ProcessPath!.EndsWith("Game.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(WindowPlayFrameBench).Assembly.Location);
            foreach (var argument in new[] { "--window-probe", frames.ToString(CultureInfo.InvariantCulture), world }) start.ArgumentList.Add(argument);
            using var child = System.Diagnostics.Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0) return child.ExitCode;
        }
        return 0;
    }

    /// <summary>
    /// Times <paramref name="frames"/> frames of one world (see <see cref="Probe(int)"/>); with <paramref name="shot"/>, saves
    /// the frame after them there, the same picture from run to run, to hold two builds' looks side by side.
    /// </summary>
    public static void Probe(string world, int frames, string? shot = null)
    {
        var bench = new WindowPlayFrameBench { World = world };
        bench.Setup();
        for (var i = 0; i < 120; i++) bench.Frame();
        var loadBefore = LoadAverage();
        var (times, draws) = FrameTiming.Measure(frames, bench.Frame, () => bench.DrawCalls);
        var loadAfter = LoadAverage();
        if (shot is not null)
        {
            bench._window.RequestScreenshot(shot);
            bench.Frame();
        }
        bench.Cleanup();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(world == "Square" ? "Fairhaven Square at its busiest" : "Maple Ward at play")}, 540x960 window, {frames} frames: median {Percentile(times, 0.5):F2} ms, p90 {Percentile(times, 0.9):F2} ms, " +
            $"min {times[0]:F2} ms, max {times[^1]:F2} ms; 3D draw calls per frame median {draws[frames / 2]} (min {draws[0]}, max {draws[^1]}); " +
            $"load average {loadBefore} before, {loadAfter} after"));
    }
}
