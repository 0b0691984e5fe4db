using System.Diagnostics;

namespace Game.Bench;

/// <summary>What the frame-by-frame probes share: the timed run of frames, its percentiles and the machine's load.</summary>
internal static class FrameTiming
{
    /// <summary>Runs <paramref name="frames"/> frames, timing each; returns the frame times (ms) and draw counts, each sorted.</summary>
    public static (double[] Times, int[] Draws) Measure(int frames, Action frame, Func<int> drawCalls)
    {
        var times = new double[frames];
        var draws = new int[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
            draws[i] = drawCalls();
        }
        Array.Sort(times);
        Array.Sort(draws);
        return (times, draws);
    }

    public static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>The load averages over 1, 5 and 15 minutes, as the kernel gives them.</summary>
    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ', 4)[..3]); }
        catch (IOException) { return "unknown"; }
    }
}
