using System.Diagnostics;
using System.Globalization;

namespace Game.Bench;

/// <summary>
/// How long the real program takes to boot (needs a display and xdotool): from its start to its window, and from the
/// window to Maple Ward playing (its record in the store), over fresh data folders.
/// </summary>
internal static class BootProbe
{
    private const string WorldRecord = "save_game_world_maple";

    public static int Run(int runs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        var toWindow = new List<double>();
        var toWorld = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var data = Path.Combine(Path.GetTempPath(), "boot-probe-" + Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("dotnet", $"\"{program}\"") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment["XDG_DATA_HOME"] = data;
            var clock = Stopwatch.StartNew();
            using var game = Process.Start(info)!;
            game.OutputDataReceived += static (_, _) => { };
            game.ErrorDataReceived += static (_, _) => { };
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
                while (!Saved(store))
                {
                    if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("Maple Ward was never saved");
                    Thread.Sleep(5);
                }
                var world = clock.Elapsed.TotalSeconds;
                toWindow.Add(window);
                toWorld.Add(world - window);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run + 1}: window after {window:0.00} s, Maple Ward {world - window:0.00} s after the window"));
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(30_000);
                if (Directory.Exists(data)) Directory.Delete(data, true);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot over {runs} runs: window median {Median(toWindow):0.00} s, Maple Ward median {Median(toWorld):0.00} s after it (max {toWorld.Max():0.00} s)"));
        return 0;
    }

    private static bool Saved(string store)
    {
        try { return File.Exists(store) && File.ReadAllText(store).Contains(WorldRecord, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
