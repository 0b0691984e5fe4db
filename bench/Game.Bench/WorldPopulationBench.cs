using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// The headless frame of each world at play (see <see cref="MapleAtPlay"/>, <see cref="CityHallAtPlay"/>,
/// <see cref="SquareAtPlay"/>) with its guests at 1, 4 or 16 times the count its top level lets in, arriving as much
/// faster, so what the frame costs per agent shows whether the crowd's cost grows in line with it.
/// </summary>
[MemoryDiagnoser]
public class WorldPopulationBench
{
    /// <summary>The guests each world's top level lets in: Maple Ward's supporters, City Hall's citizens, the Square's voters.</summary>
    public static readonly (string World, int Guests)[] AuthoredLoad = { ("Maple", 14), ("CityHall", 18), ("Square", 22) };

    private EngineHost _host = null!;
    private WorldAtPlay _play = null!;
    private int _firstArrival;

    [Params("Maple", "CityHall", "Square")]
    public string World { get; set; } = "Maple";

    [Params(1, 4, 16)]
    public int Scale { get; set; } = 1;

    /// <summary>Agents who have come in since the world filled.</summary>
    public int ArrivalsSinceSetup => ControllerGame.AgentManager!.AgentId - _firstArrival;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = BenchWorld.RepositoryHost();
        _play = Start(_host, World, Scale);
        _firstArrival = ControllerGame.AgentManager!.AgentId;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _play.Frame();

    private static WorldAtPlay Start(EngineHost host, string world, int scale)
    {
        var screen = new Vector2(1080, 1920);
        return world switch
        {
            "Maple" => MapleAtPlay.Start(host, screen, Array.Find(AuthoredLoad, w => w.World == world).Guests * scale, scale),
            "CityHall" => CityHallAtPlay.Start(host, screen, scale),
            "Square" => SquareAtPlay.Start(host, screen, scale),
            _ => throw new ArgumentException("no world " + world),
        };
    }

    /// <summary>
    /// Each world at each scale in turn, each in a process of its own: <paramref name="rounds"/> rounds of
    /// <paramref name="frames"/> frames in batches of 100 after a minute of warm-up, printing the agents inside, the median
    /// batch's time a frame and per agent, its ratio to the world at 1x, the bytes a frame and the arrivals, with the load average.
    /// </summary>
    public static int Probe(int frames, int rounds, string[] worlds)
    {
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        // Wall time waits for the other programs of a loaded machine; the main thread's own CPU time does not.
        Console.WriteLine("world     scale  agents   us/frame  us/agent  x1x   cpu us/frame  cpu us/agent  x1x   B/frame  arrivals");
        var worst = 0.0;
        foreach (var (world, _) in AuthoredLoad)
        {
            if (worlds.Length > 0 && Array.IndexOf(worlds, world) < 0) continue;
            var perAgentAt1 = 0.0;
            var cpuPerAgentAt1 = 0.0;
            foreach (var scale in new[] { 1, 4, 16 })
            {
                var line = RunCase(world, scale, frames, rounds);
                if (line is null) return 1;
                var parts = line.Split(' ');
                var perAgent = double.Parse(parts[2], CultureInfo.InvariantCulture);
                var cpuPerAgent = double.Parse(parts[6], CultureInfo.InvariantCulture);
                if (scale == 1) (perAgentAt1, cpuPerAgentAt1) = (perAgent, cpuPerAgent);
                var ratio = perAgent / perAgentAt1;
                var cpuRatio = cpuPerAgent / cpuPerAgentAt1;
                worst = Math.Max(worst, cpuRatio);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{world,-9} {scale,4}x  {parts[0],6}  {parts[1],9}  {parts[2],8}  {ratio,4:0.00}  {parts[5],12}  {parts[6],12}  {cpuRatio,4:0.00}  {parts[3],7}  {parts[4],8}"));
            }
        }
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}; worst CPU per-agent ratio to 1x: {worst:0.00}");
        return 0;
    }

    private static string? RunCase(string world, int scale, int frames, int rounds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(WorldPopulationBench).Assembly.Location);
        foreach (var arg in new[] { "--population-case", world, scale.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), rounds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        string? result = null;
        while (child.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("= ", StringComparison.Ordinal)) result = line[2..];
        child.WaitForExit();
        if (child.ExitCode != 0 || result is null) Console.WriteLine($"{world} at {scale}x failed (exit {child.ExitCode})");
        return child.ExitCode == 0 ? result : null;
    }

    /// <summary>One world at one scale: prints "= agents us/frame us/agent B/frame arrivals".</summary>
    public static int Case(string world, int scale, int frames, int rounds)
    {
        Log.WriteToConsole = false;
        using var host = BenchWorld.RepositoryHost();
        var play = Start(host, world, scale);
        for (var i = 0; i < 3600; i++) play.Frame();
        var manager = ControllerGame.AgentManager!;
        var arrivedBefore = manager.AgentId;
        var batches = new List<double>();
        var cpuBatches = new List<double>();
        long agents = 0, bytes = 0;
        var watch = new Stopwatch();
        for (var round = 0; round < rounds; round++)
        for (var done = 0; done < frames; done += 100)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpu = ThreadCpu.Microseconds();
            watch.Restart();
            for (var i = 0; i < 100; i++) play.Frame();
            watch.Stop();
            cpuBatches.Add((ThreadCpu.Microseconds() - cpu) / 100.0);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            batches.Add(watch.Elapsed.TotalMilliseconds * 10.0);
            agents += manager.People.Count;
        }
        batches.Sort();
        cpuBatches.Sort();
        var perFrame = batches[batches.Count / 2];
        var cpuPerFrame = cpuBatches[cpuBatches.Count / 2];
        var inside = (double)agents / batches.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"= {inside:0} {perFrame:0} {perFrame / inside:0.00} {(double)bytes / (batches.Count * 100):0.0} {manager.AgentId - arrivedBefore} {cpuPerFrame:0} {cpuPerFrame / inside:0.00}"));
        return 0;
    }

    /// <summary>The calling thread's own CPU time.</summary>
    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static double Microseconds() =>
            ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
    }
}
