using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Vantrel.Idle;
using static Game.Bench.FrameTiming;

namespace Game.Bench;

/// <summary>
/// The window frame with the world's overlays against without, side by side in one run (needs a display): Maple Ward
/// at play with every bubble, timer, notice, puff and pile bubble against the same frame with all of them taken off,
/// and City Hall with its courtyard lawn drawn against the lawn switched off. Each case runs in a process of its own,
/// one after the other, timed frame by frame with its median and 90th percentile.
/// </summary>
internal static class OverlayProbe
{
    private const int Width = 540, Height = 960;

    // each pair twice, alternating, so a change in the machine's load falls on both sides
    private static readonly string[] Cases =
    {
        "maple-overlays", "maple-bare", "maple-overlays", "maple-bare", "cityhall-lawn", "cityhall-bare", "cityhall-lawn", "cityhall-bare",
    };

    /// <summary>Runs every case, or with <paramref name="headless"/> Maple Ward's pair without drawing (what the overlays cost the game's own frame).</summary>
    public static int Run(int frames, bool headless = false)
    {
        foreach (var which in headless ? new[] { "maple-overlays-headless", "maple-bare-headless", "maple-overlays-headless", "maple-bare-headless" } : Cases)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
            if (!Environment.ProcessPath!.EndsWith("Game.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(typeof(OverlayProbe).Assembly.Location);
            foreach (var argument in new[] { "--overlay-probe", frames.ToString(CultureInfo.InvariantCulture), which }) start.ArgumentList.Add(argument);
            using var child = Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0) return child.ExitCode;
        }
        return 0;
    }

    /// <summary>Times <paramref name="frames"/> frames of one case (see <see cref="Run"/>).</summary>
    public static void Run(string which, int frames)
    {
        Log.WriteToConsole = false;
        var headless = which.EndsWith("-headless", StringComparison.Ordinal);
        if (!headless && !DisplayProbe.HasDisplay(out var reason)) throw new InvalidOperationException($"needs a display ({reason}); run under xvfb-run");
        var content = ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the benchmark");
        using var host = new EngineHost(content);
        using var window = headless ? null : GameWindow.Open(new BackendOptions { ContentRoot = content, Width = Width, Height = Height, TargetFps = 0, Audio = false });
        window?.Attach(host.Runtime);
        host.Runtime.Renderer = null;
        WorldAtPlay play = which.StartsWith("cityhall", StringComparison.Ordinal)
            ? CityHallLawnAtPlay.Start(host, new Vector2(Width, Height))
            : MapleAtPlay.Start(host, new Vector2(Width, Height));
        var shown = CountOverlays();
        if (which.StartsWith("maple-bare", StringComparison.Ordinal)) TakeOffOverlays();
        if (which == "cityhall-bare")
            foreach (var lawn in SceneObject.FindAll<Shell>()) lawn.Enabled = false;
        var grass = 0;
        foreach (var lawn in SceneObject.FindAll<Shell>())
            foreach (var mesh in lawn.Shells)
                if (mesh.Enabled) grass += mesh.Mesh!.VertexCount;
        if (window is not null) host.Runtime.Renderer = window;
        for (var i = 0; i < 150; i++) play.Frame();

        var loadBefore = LoadAverage();
        var (times, draws) = FrameTiming.Measure(frames, play.Frame, () => window?.DrawCalls ?? 0);
        var loadAfter = LoadAverage();
        var what = which switch
        {
            "maple-overlays" => $"Maple Ward at play, every overlay on ({shown} up at the start)",
            "maple-bare" => "Maple Ward at play, overlays taken off",
            "maple-overlays-headless" => $"Maple Ward at play headless, every overlay on ({shown} up at the start)",
            "maple-bare-headless" => "Maple Ward at play headless, overlays taken off",
            "cityhall-lawn" => $"City Hall on the courtyard, lawn drawn ({grass} grass vertices)",
            _ => "City Hall on the courtyard, lawn off",
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}, {(headless ? "no window" : $"{Width}x{Height}")}, {frames} frames: median {Percentile(times, 0.5):F2} ms, p90 {Percentile(times, 0.9):F2} ms, " +
            $"min {times[0]:F2} ms; 3D draw calls median {draws[frames / 2]}; load average {loadBefore} before, {loadAfter} after"));
    }

    // Overlays now up over people, trucks, stations and piles.
    private static int CountOverlays()
    {
        var n = 0;
        foreach (var b in SceneObject.FindAll<AgentBubble>()) if (b.IsShown) n++;
        foreach (var t in SceneObject.FindAll<AgentTimerBubble>()) if (t.IsShown) n++;
        foreach (var w in SceneObject.FindAll<WorldBubble>()) if (w.IsActive) n++;
        return n;
    }

    // Every overlay object goes, and so do those of people who come in later (their look is instanced afresh or reused from the pool).
    internal static void TakeOffOverlays()
    {
        static void Strip(Agent agent)
        {
            foreach (var b in agent.GetComponentsInChildren<AgentBubble>(true)) SceneObject.Destroy(b.SceneObject);
            foreach (var t in agent.GetComponentsInChildren<AgentTimerBubble>(true)) SceneObject.Destroy(t.SceneObject);
            foreach (var n in agent.GetComponentsInChildren<AgentNotification>(true)) SceneObject.Destroy(n.SceneObject);
            foreach (var p in agent.GetComponentsInChildren<ParticleSystem>(true))
                if (p.SceneObject.Name == "Snooze") SceneObject.Destroy(p.SceneObject);
        }
        foreach (var agent in ControllerGame.AgentManager!.People) Strip(agent);
        ControllerGame.AgentManager.OnAgentAdded.AddListener(Strip);
        foreach (var w in SceneObject.FindAll<WorldBubble>(includeInactive: true)) SceneObject.Destroy(w.SceneObject);
        foreach (var n in SceneObject.FindAll<AgentNotification>(includeInactive: true)) SceneObject.Destroy(n.SceneObject);
    }
}
