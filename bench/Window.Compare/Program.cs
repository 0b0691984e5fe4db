using System.Diagnostics;
using System.Globalization;

namespace Window.Compare;

public interface IFrameSource : IDisposable
{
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
    private static readonly (string Name, bool Instanced, bool Shadows)[] Modes =
    [
        ("instanced, no shadows", true, false),
        ("instanced, shadows", true, true),
        ("one draw per object, no shadows", false, false),
        ("one draw per object, shadows", false, true),
    ];

    public static int Main(string[] args)
    {
        if (args.Length >= 4 && args[0] == "run")
        {
            var frames = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 300;
            Console.WriteLine(RunOne(args[1], args[2] == "instanced", args[3] == "shadows", frames).ToString("F3", CultureInfo.InvariantCulture));
            return 0;
        }
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var perRun = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        return Compare(rounds, perRun);
    }

    private static int Compare(int rounds, int frames)
    {
        var sides = new[] { "engine", "plain" };
        var results = new List<double>[Modes.Length, 2];
        for (var m = 0; m < Modes.Length; m++)
            for (var s = 0; s < 2; s++) results[m, s] = new List<double>();
        for (var round = 0; round < rounds; round++)
            for (var m = 0; m < Modes.Length; m++)
                for (var k = 0; k < 2; k++)
                {
                    // Alternate which side goes first so drift in the machine's load hits both alike.
                    var s = (round + k) % 2;
                    var ms = Child(sides[s], Modes[m].Instanced, Modes[m].Shadows, frames);
                    if (double.IsNaN(ms)) return 1;
                    results[m, s].Add(ms);
                    Console.Error.WriteLine($"round {round + 1} {sides[s]} {Modes[m].Name}: {ms:F2} ms");
                }

        Console.WriteLine($"Window frame, 540x960, medians of {rounds} alternating runs of {frames} frames (spread = (max - min) / median)");
        Console.WriteLine("| frame | engine | spread | plain Raylib | spread | engine / plain |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (var m = 0; m < Modes.Length; m++)
        {
            var e = Median(results[m, 0]);
            var p = Median(results[m, 1]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Modes[m].Name} | {e:F1} ms | {Spread(results[m, 0]):P0} | {p:F1} ms | {Spread(results[m, 1]):P0} | {e / p:F2} |"));
        }
        return 0;
    }

    private static double Child(string side, bool instanced, bool shadows, int frames)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "run", side, instanced ? "instanced" : "single", shadows ? "shadows" : "flat", frames.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var last = output.Trim().Split('\n')[^1];
        if (child.ExitCode == 0 && double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) return ms;
        Console.Error.WriteLine($"{side} run failed (exit {child.ExitCode}): {output}");
        return double.NaN;
    }

    /// <summary>Median milliseconds of <paramref name="frames"/> frames after a warm-up.</summary>
    private static double RunOne(string side, bool instancing, bool shadows, int frames)
    {
        using IFrameSource source = side == "engine" ? new EngineFrames(instancing, shadows) : new PlainFrames(instancing, shadows);
        for (var i = 0; i < 30; i++) source.Frame();
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            source.Frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        if (Environment.GetEnvironmentVariable("WINDOW_SHOT") is { Length: > 0 } shot) source.Shot(shot);
        return Median(times);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private static double Spread(List<double> values) => (values.Max() - values.Min()) / Median(values);
}
