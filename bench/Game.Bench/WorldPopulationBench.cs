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

    private static readonly int[] Scales = { 1, 4, 16 };

    /// <summary>
    /// Each world at each scale, each case in a process of its own: <paramref name="rounds"/> rounds, the scales taken in
    /// turn within a round so a change of the machine's load falls on all of them alike; each process plays a minute of
    /// warm-up, then <paramref name="frames"/> frames in batches of 100. Prints, per world and scale, the agents inside,
    /// the median batch's time a frame and per agent, its ratio to the world at 1x, the bytes a frame and the arrivals,
    /// then what each engine system took per agent at 1x and 16x, with the load average.
    /// </summary>
    public static int Probe(int frames, int rounds, string[] worlds)
    {
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        var worst = 0.0;
        foreach (var (world, _) in AuthoredLoad)
        {
            if (worlds.Length > 0 && Array.IndexOf(worlds, world) < 0) continue;
            var cases = new List<CaseResult>[Scales.Length];
            for (var s = 0; s < Scales.Length; s++) cases[s] = new List<CaseResult>();
            for (var round = 0; round < Math.Max(1, rounds); round++)
                for (var s = 0; s < Scales.Length; s++)
                {
                    var result = RunCase(world, Scales[s], frames);
                    if (result is null) return 1;
                    cases[s].Add(result);
                }
            Console.WriteLine($"{world}: load average {File.ReadAllText("/proc/loadavg").Trim()}");
            // Wall time waits for the other programs of a loaded machine; the main thread's own CPU time does not.
            Console.WriteLine("world     scale  agents   us/frame  us/agent  x1x   cpu us/frame  cpu us/agent  x1x   rounds' x1x      B/frame  arrivals");
            var at1 = Median(cases[0], static c => c.WallPerAgent);
            var cpuAt1 = Median(cases[0], static c => c.CpuPerAgent);
            for (var s = 0; s < Scales.Length; s++)
            {
                var list = cases[s];
                var wall = Median(list, static c => c.WallPerAgent);
                var cpu = Median(list, static c => c.CpuPerAgent);
                var cpuRatio = cpu / cpuAt1;
                worst = Math.Max(worst, cpuRatio);
                // Each round's ratio to the 1x case of the same round shows the spread.
                var spread = new List<double>();
                for (var r = 0; r < list.Count; r++) spread.Add(list[r].CpuPerAgent / cases[0][r].CpuPerAgent);
                spread.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{world,-9} {Scales[s],4}x  {Median(list, static c => c.Agents),6:0}  {Median(list, static c => c.WallPerFrame),9:0}  {wall,8:0.00}  {wall / at1,4:0.00}  {Median(list, static c => c.CpuPerFrame),12:0}  {cpu,12:0.00}  {cpuRatio,4:0.00}  {spread[0],5:0.00}-{spread[^1],-5:0.00}  {Median(list, static c => c.Bytes),9:0.0}  {Median(list, static c => c.Arrivals),8:0}"));
            }
            PrintSystems(cases[0], cases[^1]);
        }
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}; worst CPU per-agent ratio to 1x: {worst:0.00}");
        return 0;
    }

    /// <summary>Each engine system's time per agent at 1x and at 16x (medians over the rounds), the components' share last.</summary>
    private static void PrintSystems(List<CaseResult> low, List<CaseResult> high)
    {
        Console.WriteLine("  system (CPU)                    us/agent 1x  us/agent 16x   x1x");
        var names = new List<string>(high[0].Systems.Keys);
        names.Sort((a, b) => Median(high, c => c.SystemPerAgent(b)).CompareTo(Median(high, c => c.SystemPerAgent(a))));
        foreach (var name in names)
        {
            var a = Median(low, c => c.SystemPerAgent(name));
            var b = Median(high, c => c.SystemPerAgent(name));
            if (b < 0.05 && a < 0.05) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-30}  {a,11:0.00}  {b,12:0.00}  {(a > 0 ? b / a : 0),4:0.00}"));
        }
    }

    private static double Median(List<CaseResult> list, Func<CaseResult, double> value)
    {
        var values = new double[list.Count];
        for (var i = 0; i < values.Length; i++) values[i] = value(list[i]);
        Array.Sort(values);
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    /// <summary>What one case's process printed.</summary>
    private sealed class CaseResult
    {
        public double Agents, WallPerFrame, WallPerAgent, Bytes, Arrivals, CpuPerFrame, CpuPerAgent;
        public readonly Dictionary<string, double> Systems = new();

        /// <summary>Wall microseconds a frame and agent the named system took.</summary>
        public double SystemPerAgent(string name) => Systems.TryGetValue(name, out var us) ? us / Agents : 0;
    }

    private static CaseResult? RunCase(string world, int scale, int frames)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(WorldPopulationBench).Assembly.Location);
        foreach (var arg in new[] { "--population-case", world, scale.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), "1" })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        CaseResult? result = null;
        var systems = new Dictionary<string, double>();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("= ", StringComparison.Ordinal))
            {
                var p = line[2..].Split(' ');
                double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
                result = new CaseResult
                {
                    Agents = D(0), WallPerFrame = D(1), WallPerAgent = D(2), Bytes = D(3), Arrivals = D(4), CpuPerFrame = D(5), CpuPerAgent = D(6),
                };
            }
            else if (line.StartsWith("~ ", StringComparison.Ordinal))
            {
                var at = line.LastIndexOf(' ');
                systems[line[2..at]] = double.Parse(line[(at + 1)..], CultureInfo.InvariantCulture);
            }
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || result is null)
        {
            Console.WriteLine($"{world} at {scale}x failed (exit {child.ExitCode})");
            return null;
        }
        foreach (var (name, us) in systems) result.Systems[name] = us;
        return result;
    }

    /// <summary>
    /// One world at one scale: prints "= agents us/frame us/agent B/frame arrivals cpu-us/frame cpu-us/agent" (medians of
    /// the batches), then "~ system us/frame" for each engine system and "~ components us/frame" for the rest of the frame.
    /// </summary>
    public static int Case(string world, int scale, int frames, int rounds)
    {
        Log.WriteToConsole = false;
        using var host = BenchWorld.RepositoryHost();
        var play = Start(host, world, scale);
        var systems = SystemTimes.Install(host.Runtime);
        for (var i = 0; i < 3600; i++) play.Frame();
        systems.Reset();
        var manager = ControllerGame.AgentManager!;
        var arrivedBefore = manager.AgentId;
        var batches = new List<double>();
        var cpuBatches = new List<double>();
        long agents = 0, bytes = 0;
        var watch = new Stopwatch();
        var total = TimeSpan.Zero;
        var cpuTotal = 0.0;
        for (var round = 0; round < rounds; round++)
        for (var done = 0; done < frames; done += 100)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cpu = ThreadCpu.Microseconds();
            watch.Restart();
            for (var i = 0; i < 100; i++) play.Frame();
            watch.Stop();
            var spent = ThreadCpu.Microseconds() - cpu;
            cpuTotal += spent;
            cpuBatches.Add(spent / 100.0);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            batches.Add(watch.Elapsed.TotalMilliseconds * 10.0);
            total += watch.Elapsed;
            systems.CountFrames(100);
            agents += manager.People.Count;
        }
        batches.Sort();
        cpuBatches.Sort();
        var perFrame = batches[batches.Count / 2];
        var cpuPerFrame = cpuBatches[cpuBatches.Count / 2];
        var inside = (double)agents / batches.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"= {inside:0} {perFrame:0} {perFrame / inside:0.00} {(double)bytes / (batches.Count * 100):0.0} {manager.AgentId - arrivedBefore} {cpuPerFrame:0} {cpuPerFrame / inside:0.00}"));
        // The systems are timed by the wall clock (the thread's CPU clock costs too much a call); their share of the frame's
        // wall time is taken of its CPU time, so time spent waiting for the machine does not count.
        var cpuShare = Math.Min(1.0, cpuTotal / Math.Max(1.0, total.TotalMicroseconds));
        var inSystems = 0.0;
        foreach (var (name, us) in systems.PerFrame())
        {
            inSystems += us;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"~ {name} {us * cpuShare:0.0}"));
        }
        var frameUs = total.TotalMicroseconds / Math.Max(1, batches.Count * 100);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"~ components and waits {(frameUs - inSystems) * cpuShare:0.0}"));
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
