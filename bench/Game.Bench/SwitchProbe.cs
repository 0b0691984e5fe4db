using System.Globalization;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// Switches between Maple Ward and City Hall headless, as the map's Play does, and reports the managed heap and the
/// live scene objects, agents and trucks after each tenth switch: a flat line means a switch leaks nothing.
/// </summary>
internal static class SwitchProbe
{
    public static int Run(int switches)
    {
        Log.WriteToConsole = false;
        using var host = BenchWorld.RepositoryHost();
        host.Runtime.Store = new MemoryKeyValueStore();
        Scenes.LoadAsync("Boot", additive: false);
        host.RunUntil(() => ControllerGame.Instance is not null, 10f, "the first world");
        host.Run(2f);
        var selector = SceneObject.FindFirst<WorldSelector>()!;
        long first = 0;
        for (var i = 1; i <= switches; i++)
        {
            var old = ControllerGame.Instance;
            var target = i % 2 == 1 ? "cityhall" : "maple";
            selector.SwitchWorld(target);
            host.RunUntil(() => !selector.IsSwitching && ControllerGame.Instance is not null && ControllerGame.Instance != old, 10f, "the switch to " + target);
            host.Run(1f);
            if (i % 10 != 0 && i != 1) continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var heap = GC.GetTotalMemory(true);
            if (i == 1) first = heap;
            var objects = SceneObject.FindAll<Transform>(includeInactive: true).Count;
            var agents = SceneObject.FindAll<Agent>(includeInactive: true).Count;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"switch {i,3} ({target,-8}): heap {heap / 1024.0 / 1024.0:0.00} MiB ({(heap - first) / 1024.0:+0;-0} KiB since the first), {objects} objects, {agents} agents"));
        }
        return 0;
    }
}
