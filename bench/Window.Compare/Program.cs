/*
 * Measures the frame time of two renderers of one scene and prints how they compare. Main runs in
 * two roles: as the parent it calls Compare, which starts this same executable once per side, mode
 * and round through Child; started with "run" as the first argument it measures one combination in
 * RunOne and prints two numbers for the parent to parse. Compare keeps the numbers in round order,
 * so that ratios can be taken within one round, and prints two Markdown tables. Progress and
 * failures go to standard error, which keeps the tables on standard output clean.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Window.Compare;

public interface IFrameSource : IDisposable
{
    /// <summary>
    /// RunOne calls this 30 times to warm up and then times each call on its own.
    /// </summary>
    void Frame();

    /// <summary>Draws one more frame and saves it as a PNG.</summary>
    void Shot(string path);
}

/// <summary>
/// The engine's window frame against the plain Raylib baseline of the same scene. Without arguments it
/// runs every mode on both sides in alternating child processes (one window per process) and prints
/// the median frame time of each side, the ratio and the spread between rounds.
/// Run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Window.Compare [-- rounds frames]
/// </summary>
public static class Program
{
    /// <summary>
    /// The order matters: the second table in Compare picks its pairs by position, 0 against 2 and
    /// 1 against 3.
    /// </summary>
    private static readonly (string Name, bool Instanced, bool Shadows)[] Modes =
    [
        ("instanced, no shadows", true, false),
        ("instanced, shadows", true, true),
        ("one draw per object, no shadows", false, false),
        ("one draw per object, shadows", false, true),
    ];

    public static int Main(string[] args)
    {
        // The child's arguments are "run", the side, "instanced" or another word, "shadows" or
        // another word, and optionally the frame count. Child builds them in the same order.
        if (args.Length >= 4 && args[0] == "run")
        {
            var frames = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 300;
            var (ms, cpu) = RunOne(args[1], args[2] == "instanced", args[3] == "shadows", frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:F3} {cpu:F3}"));
            return 0;
        }
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var perRun = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        return Compare(rounds, perRun);
    }

    private static int Compare(int rounds, int frames)
    {
        var sides = new[] { "engine", "plain" };
        // The second index is the side, in the order of the sides array: 0 is the engine, 1 is
        // plain Raylib.
        var results = new List<double>[Modes.Length, 2];
        var cpu = new List<double>[Modes.Length, 2];
        for (var m = 0; m < Modes.Length; m++)
            for (var s = 0; s < 2; s++)
            {
                results[m, s] = new List<double>();
                cpu[m, s] = new List<double>();
            }
        for (var round = 0; round < rounds; round++)
            for (var m = 0; m < Modes.Length; m++)
                for (var k = 0; k < 2; k++)
                {
                    // Alternate which side goes first so drift in the machine's load hits both alike.
                    var s = (round + k) % 2;
                    var (ms, thread) = Child(sides[s], Modes[m].Instanced, Modes[m].Shadows, frames);
                    // A NaN frame time is Child's sign of failure and ends the whole comparison
                    // with exit code 1. The CPU time is not tested, because it is NaN by design
                    // where ThreadCpuMs has no reading.
                    if (double.IsNaN(ms)) return 1;
                    results[m, s].Add(ms);
                    cpu[m, s].Add(thread);
                    Console.Error.WriteLine($"round {round + 1} {sides[s]} {Modes[m].Name}: {ms:F2} ms, main thread {thread:F2} ms");
                }

        Console.WriteLine($"Window frame, 540x960, medians of {rounds} alternating runs of {frames} frames (spread = (max - min) / median)");
        Console.WriteLine("| frame | engine | spread | plain Raylib | spread | engine / plain | per-round ratio | main-thread CPU engine (spread) / plain (spread) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        for (var m = 0; m < Modes.Length; m++)
        {
            var e = Median(results[m, 0]);
            var p = Median(results[m, 1]);
            double low = double.MaxValue, high = 0;
            for (var r = 0; r < rounds; r++)
            {
                // Each list gets one entry per round, so index r is the same round on both sides
                // and the two runs lie close together in time.
                var ratio = results[m, 0][r] / results[m, 1][r];
                low = Math.Min(low, ratio);
                high = Math.Max(high, ratio);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Modes[m].Name} | {e:F1} ms | {Spread(results[m, 0]):P0} | {p:F1} ms | {Spread(results[m, 1]):P0} | {e / p:F2} | {low:F2}–{high:F2} | {Median(cpu[m, 0]):F1} ms ({Spread(cpu[m, 0]):P0}) / {Median(cpu[m, 1]):F1} ms ({Spread(cpu[m, 1]):P0}) |"));
        }
        // Modes 0/1 are instanced, 2/3 the same frames drawn one object per call.
        Console.WriteLine();
        Console.WriteLine("| instanced / one draw per object | engine | per-round | plain Raylib | per-round |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (name, inst, single) in new[] { ("no shadows", 0, 2), ("shadows", 1, 3) })
        {
            var cells = new string[2];
            for (var s = 0; s < 2; s++)
            {
                double low = double.MaxValue, high = 0;
                for (var r = 0; r < rounds; r++)
                {
                    // Below 1 means instancing is faster: 4 ms instanced against 10 ms one by one
                    // gives 0.40.
                    var ratio = results[inst, s][r] / results[single, s][r];
                    low = Math.Min(low, ratio);
                    high = Math.Max(high, ratio);
                }
                cells[s] = string.Create(CultureInfo.InvariantCulture,
                    $"{Median(results[inst, s]) / Median(results[single, s]):F2} | {low:F2}–{high:F2}");
            }
            Console.WriteLine($"| {name} | {cells[0]} | {cells[1]} |");
        }
        return 0;
    }

    private static (double Ms, double Cpu) Child(string side, bool instanced, bool shadows, int frames)
    {
        // The shell must stay out of it, since output can be redirected only when the process is
        // started directly.
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "run", side, instanced ? "instanced" : "single", shadows ? "shadows" : "flat", frames.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        // The output is read to its end before waiting; a child that filled the pipe while the
        // parent only waited would block forever.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // Only the last line counts, because Raylib logs to standard output too. The child prints
        // its numbers after RunOne has disposed the window, so they come last.
        var last = output.Trim().Split('\n')[^1].Split(' ');
        if (child.ExitCode == 0 && last.Length == 2 &&
            double.TryParse(last[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) &&
            double.TryParse(last[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var cpu)) return (ms, cpu);
        Console.Error.WriteLine($"{side} run failed (exit {child.ExitCode}): {output}");
        return (double.NaN, double.NaN);
    }

    /// <summary>Median milliseconds of <paramref name="frames"/> frames after a warm-up, and the main thread's CPU milliseconds per frame.</summary>
    private static (double Ms, double Cpu) RunOne(string side, bool instancing, bool shadows, int frames)
    {
        using IFrameSource source = side == "engine" ? new EngineFrames(instancing, shadows) : new PlainFrames(instancing, shadows);
        // The warm-up keeps first-use costs such as JIT compilation and uploads out of the
        // timings.
        for (var i = 0; i < 30; i++) source.Frame();
        var times = new double[frames];
        var sw = new Stopwatch();
        var cpuStart = ThreadCpuMs();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            source.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // This is a mean over the whole loop, while the frame time returned beside it is a median.
        var cpu = (ThreadCpuMs() - cpuStart) / frames;
        // The picture is taken after both measurements are complete, so drawing and saving it
        // costs them nothing.
        if (Environment.GetEnvironmentVariable("WINDOW_SHOT") is { Length: > 0 } shot) source.Shot(shot);
        return (Median(times), cpu);
    }

    // The main thread's user + system time: the driver's vertex and binning work runs there, apart
    // from its rasteriser threads, and other load on the machine hardly moves it.
    private static unsafe double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        // On 64-bit Linux the structure is 144 bytes, or 18 longs: two times of two longs each,
        // then 14 counters.
        var usage = stackalloc long[18];
        if (GetRusage(1, usage) != 0) return double.NaN; // RUSAGE_THREAD
        // Seconds sit at 0 and 2, microseconds at 1 and 3. User time 1 s 250000 µs and system time
        // 0 s 50000 µs give 1000 + 300 = 1300 ms.
        return (usage[0] + usage[2]) * 1000.0 + (usage[1] + usage[3]) / 1000.0;
    }

    [DllImport("libc.so.6", EntryPoint = "getrusage")]
    private static extern unsafe int GetRusage(int who, long* usage);

    /// <summary>
    /// Sorts a copy, because Compare still needs its lists in round order. An even count averages
    /// the middle two, so 4, 1, 3, 2 gives 2.5. There must be at least one value.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Runs of 9, 10 and 12 ms give (12 - 9) / 10 = 0.3, printed as a percentage.
    /// </summary>
    private static double Spread(List<double> values) => (values.Max() - values.Min()) / Median(values);
}
