/*
 * Opens a real window on the Maple Ward world, then repeats a scripted drag with the mouse and
 * prints medians of how long the player took to start and to stop. Each trial places the pointer,
 * presses and drags, steps frames until the player has moved, keeps walking, releases, and steps
 * frames until the player rests. Input goes out through a separate xdotool process, while the game
 * advances only when the loop calls the window's frame method, so both sides take turns on one
 * thread. One stopwatch runs through all trials, and every duration is a difference between two of
 * its readings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// How quickly the player answers the mouse in the real window: Maple Ward from a fresh game at the desktop's frame
/// rate, driven by X input (xdotool). Times, on the wall clock, from a press-and-drag reaching the X server to the
/// first frame the player has moved, and from the release to the first frame it stands still, with the slide's
/// length. Needs a display and xdotool: run under xvfb-run.
/// </summary>
internal static class InputLatencyProbe
{
    /// <summary>
    /// The window is found by this exact title, so the window options and the xdotool search must
    /// share it.
    /// </summary>
    private const string Title = "input-latency-probe";

    public static int Run(int trials)
    {
        Log.WriteToConsole = false;
        if (!DisplayProbe.HasDisplay(out var reason)) throw new InvalidOperationException($"needs a display ({reason}); run under xvfb-run");
        var content = ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        using var host = new EngineHost(content);
        using var window = GameWindow.Open(new BackendOptions { ContentRoot = content, Title = Title, Audio = false });
        window.Attach(host.Runtime);
        BenchWorld.LoadWorld(host, "WorldMaple", "the Maple Ward scene");
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "maple" }, World = { Id = "maple" } });
        // These frames run before the player is looked up and the window searched for, so loading
        // and start-up stay out of the timings.
        for (var i = 0; i < 120; i++) window.Frame();
        var player = ControllerGame.Player ?? throw new InvalidOperationException("Maple Ward has no player");
        var id = Xdo($"search --name ^{Title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdo($"windowfocus --sync {id}");

        var starts = new List<double>();
        var stops = new List<double>();
        var slides = new List<double>();
        var startFrames = new List<double>();
        var stopFrames = new List<double>();
        var clock = Stopwatch.StartNew();
        for (var t = 0; t < trials; t++)
        {
            // Even trials start at y 700 and drag up to 580, odd ones start at 500 and drag down
            // to 620, so successive walks go opposite ways.
            Xdo($"mousemove --window {id} 270 {(t % 2 == 0 ? 700 : 500)}");
            for (var i = 0; i < 20; i++) window.Frame();
            var from = player.Transform.Position;
            Xdo($"mousedown 1 mousemove_relative -- 0 {(t % 2 == 0 ? -120 : 120)}");
            // Read once xdotool has exited, so the cost of launching it is not counted as latency.
            var pressed = clock.Elapsed.TotalMilliseconds;
            var frames = 0;
            // Distance is taken from the position before the press, not from the previous frame,
            // so tiny steps add up until they pass the threshold.
            while (Vector3.Distance(player.Transform.Position, from) < 1e-4f)
            {
                window.Frame();
                frames++;
                if (clock.Elapsed.TotalMilliseconds - pressed > 3000) throw new TimeoutException("the player never moved under the drag");
            }
            starts.Add(clock.Elapsed.TotalMilliseconds - pressed);
            startFrames.Add(frames);
            for (var i = 0; i < 45; i++) window.Frame();

            Xdo("mouseup 1");
            var released = clock.Elapsed.TotalMilliseconds;
            var at = player.Transform.Position;
            var last = at;
            var stoppedAt = released;
            var stopFrame = 0;
            frames = 0;
            // Rest means ten still frames in a row, but the time kept is that of the last moving
            // frame. If frames 1 to 6 move and 7 to 16 do not, the loop ends at 16 and records 6.
            for (var still = 0; still < 10;)
            {
                window.Frame();
                frames++;
                var now = player.Transform.Position;
                if (Vector3.Distance(now, last) < 1e-4f) still++;
                else
                {
                    still = 0;
                    stoppedAt = clock.Elapsed.TotalMilliseconds;
                    stopFrame = frames;
                }
                last = now;
                if (clock.Elapsed.TotalMilliseconds - released > 5000) throw new TimeoutException("the player never stood still after the release");
            }
            stops.Add(stoppedAt - released);
            stopFrames.Add(stopFrame);
            // Only ground distance counts; height is left out.
            slides.Add(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(last.X, last.Z)));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Maple Ward, 540x960 window at {Application.TargetFrameRate} fps, {trials} drags: press to first step median {Median(starts):F0} ms " +
            $"(min {starts.Min():F0}, max {starts.Max():F0}; {Median(startFrames):F0} frames); release to standstill median {Median(stops):F0} ms (min {stops.Min():F0}, max {stops.Max():F0}; {Median(stopFrames):F0} frames); " +
            $"slide after release median {Median(slides):F2} m; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        return 0;
    }

    /// <summary>
    /// Takes the upper middle value of an even count, such as the third smallest of four, and
    /// throws on an empty list, so at least one trial is needed.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Xdo(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Reading to the end before waiting keeps a full output pipe from blocking the child.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }
}
