/*
 * Starts the program once per run against an empty data folder and times it from outside with one
 * stopwatch. Run waits in turn for the window (through xdotool), for the world's record in the
 * store file and for the first-frame mark, while a handler on the error stream collects the timed
 * step marks. The marks are shared between that handler and the main loop, so both lock the list.
 * A wait that times out throws and ends the whole probe, after the finally block has stopped the
 * game and removed its folder.
 */
using System.Diagnostics;
using System.Globalization;
using static Game.Bench.FrameTiming;

namespace Game.Bench;

/// <summary>
/// How long the real program takes to boot (needs a display and xdotool): from its start to its window, and from the
/// window to Maple Ward playing (its record in the store), over fresh data folders; and each step on the way as the
/// program marks it (runtime start, window, content index, each scene loaded, world start, the world's first frame on
/// the screen), with the median of every step over the runs.
/// </summary>
internal static class BootProbe
{
    private const string WorldRecord = "save_game_world_maple";

    public static int Run(int runs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        var toWindow = new List<double>();
        var toWorld = new List<double>();
        var steps = new Dictionary<string, List<double>>();
        var order = new List<string>();
        for (var run = 0; run < runs; run++)
        {
            var data = Path.Combine(Path.GetTempPath(), "boot-probe-" + Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("dotnet", $"\"{program}\"") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment["XDG_DATA_HOME"] = data;
            info.Environment["IDLE_BOOT_TRACE"] = "1";
            // Filled on the thread that delivers error output and read by the main loop, hence the
            // lock around each use.
            var marks = new List<(string Step, double At)>();
            var firstFrame = new ManualResetEventSlim();
            // Started just before the process, so launching dotnet itself counts in every time.
            var clock = Stopwatch.StartNew();
            using var game = Process.Start(info)!;
            // The output is read and dropped: left unread, a full pipe would block the game and
            // spoil the timing.
            game.OutputDataReceived += static (_, _) => { };
            game.ErrorDataReceived += (_, e) =>
            {
                // Data is null once the stream closes.
                if (e.Data is not { } line || !line.StartsWith("boot ", StringComparison.Ordinal)) return;
                var at = clock.Elapsed.TotalSeconds;
                lock (marks) marks.Add((line[5..], at));
                // Set only after the mark is in the list, so whoever wakes from the wait finds the
                // first frame among the marks.
                if (line == "boot first frame") firstFrame.Set();
            };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                using (var search = Process.Start(new ProcessStartInfo("xdotool", $"search --sync --pid {game.Id}") { RedirectStandardOutput = true, UseShellExecute = false })!)
                {
                    search.StandardOutput.ReadToEnd();
                    if (!search.WaitForExit(120_000)) throw new TimeoutException("the window did not appear");
                }
                var window = clock.Elapsed.TotalSeconds;
                var store = Path.Combine(data, "red-tape-office", "store.json");
                // Polled every 5 ms, so the world's time can come out late by about that much plus
                // one read of the file. The 120 s limit counts from the start of the process, not
                // from the window.
                while (!Saved(store))
                {
                    if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("Maple Ward was never saved");
                    Thread.Sleep(5);
                }
                var world = clock.Elapsed.TotalSeconds;
                if (!firstFrame.Wait(120_000)) throw new TimeoutException("the world's first frame was never marked");
                toWindow.Add(window);
                toWorld.Add(world - window);
                var line = new System.Text.StringBuilder();
                lock (marks)
                    foreach (var (step, at) in marks)
                    {
                        // The first sighting of a step fixes its place in the printed report,
                        // across all runs.
                        if (!steps.TryGetValue(step, out var list)) { steps[step] = list = new List<double>(); order.Add(step); }
                        list.Add(at);
                        line.Append(string.Create(CultureInfo.InvariantCulture, $", {step} {at * 1000:0} ms"));
                    }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run + 1}: window after {window:0.00} s, Maple Ward {world - window:0.00} s after the window{line}"));
            }
            finally
            {
                // The game must be gone before its folder is deleted, or it could still be writing
                // there.
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(30_000);
                if (Directory.Exists(data)) Directory.Delete(data, true);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot over {runs} runs: window median {Median(toWindow):0.00} s, Maple Ward median {Median(toWorld):0.00} s after it (max {toWorld.Max():0.00} s)"));
        var previous = 0.0;
        foreach (var step in order)
        {
            // The bracketed figure is the difference between neighbouring medians, not the median
            // of the differences: medians of 200 and 500 ms print +300 for the second step.
            var median = Median(steps[step]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {step,-20} median {median * 1000,6:0} ms after the start (+{(median - previous) * 1000:0}), min {steps[step].Min() * 1000:0}, max {steps[step].Max() * 1000:0}"));
            previous = median;
        }
        Console.WriteLine($"load average {LoadAverage()}");
        return 0;
    }

    private static bool Saved(string store)
    {
        // A read that fails with an IOException counts as not saved yet, and the caller's loop
        // tries again.
        try { return File.Exists(store) && File.ReadAllText(store).Contains(WorldRecord, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToList();
        // Needs at least one value. Three values give sorted[1]; for 1, 2, 3, 4 it averages
        // sorted[1] and sorted[2], giving 2.5.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
