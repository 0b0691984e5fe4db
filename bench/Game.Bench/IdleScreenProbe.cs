using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend;
using static Game.Bench.FrameTiming;

namespace Game.Bench;

/// <summary>
/// What the first screen of a new game costs while nothing on it moves but the player's breathing (needs a display):
/// the program's boot into Maple Ward in a 60 fps window over a fresh data folder, frames until the intro is over and
/// the camera has kept still for two seconds, then the process's CPU over a fixed number of frames, in all its threads (the software
/// rasteriser's among them).
/// </summary>
internal static class IdleScreenProbe
{
    private static bool IntroRunning()
    {
        foreach (var intro in SceneObject.FindAll<Vantrel.Idle.WorldGameIntro>())
            if (intro.IsRunning) return true;
        return false;
    }

    public static int Run(int frames)
    {
        Log.WriteToConsole = false;
        if (!DisplayProbe.HasDisplay(out var reason)) throw new InvalidOperationException($"needs a display ({reason}); run under xvfb-run");
        var content = ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the probe");
        var data = Path.Combine(Path.GetTempPath(), "idle-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var runtime = new Runtime { Store = new FileKeyValueStore(data) };
            using var window = GameWindow.Open(new BackendOptions { ContentRoot = content, Audio = false });
            window.Attach(runtime);
            var scenes = ContentFolder.ReadBuildList(content, out _) ?? throw new InvalidOperationException("no build list");
            if (!Vantrel.Desktop.Program.Boot(runtime, content, scenes[0])) return 1;

            // A new world opens with its intro and the camera's opening looks; the screen is idle once the intro has
            // handed the player the joystick and the camera keeps still.
            var still = 0;
            var last = (System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            for (var i = 0; still < 120; i++)
            {
                if (i > 60 * 120) throw new TimeoutException("the camera never kept still");
                if (!window.Frame()) return 1;
                if (Camera.Main is not { } camera) continue;
                var now = (camera.Transform.Position, camera.Transform.Rotation);
                still = now == last && !IntroRunning() ? still + 1 : 0;
                last = now;
            }

            var load = LoadAverage();
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var cpuStart = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                if (!window.Frame()) return 1;
            var wall = clock.Elapsed.TotalSeconds;
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuStart).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle first screen, {frames} frames in {wall:F1} s ({frames / wall:F1} fps): CPU {cpu * 1000 / frames:F2} ms a frame, " +
                $"{cpu / wall:F2} cores, {cpu * 1000 / frames * 60 / 1000:F2} cores at 60 fps; load average {load} before, {LoadAverage()} after"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
