using System.Text;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// Loading a scene of many objects from content, from the file to live objects: groups of ten boxes with a renderer,
/// a template instance in every group. The time per object should not grow with the object count.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private string _root = "";

    [Params(25_000, 50_000, 100_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _root = WriteContent(Objects);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    [Benchmark]
    public int Load() => LoadOnce(_root);

    /// <summary>Loads the scene into a fresh runtime and returns how many objects went live.</summary>
    public static int LoadOnce(string root)
    {
        using var host = new EngineHost(root);
        host.Runtime.Scenes.LoadAsync("Big", additive: false);
        host.Step();
        host.Step();
        var count = 0;
        foreach (var scene in host.Runtime.Scenes.Loaded)
            foreach (var obj in scene.GetRootObjects()) count += obj.Transform.GetComponentsInChildren<Transform>().Count;
        return count;
    }

    public static string WriteContent(int objects)
    {
        var root = Path.Combine(Path.GetTempPath(), "scene-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "scenes.json"), """["Big"]""");
        File.WriteAllText(Path.Combine(root, "templates", "Crate.json"),
            """{ "components": [ { "type": "MeshRenderer", "color": "#B8A99A" } ], "children": [ { "name": "Lid", "position": [0, 1, 0] } ] }""");
        var text = new StringBuilder("{ \"objects\": [\n");
        var groups = objects / 12;
        for (var g = 0; g < groups; g++)
        {
            if (g > 0) text.Append(",\n");
            text.Append($$"""{ "name": "Group {{g}}", "position": [{{g % 100}}, 0, {{g / 100}}], "children": [ { "name": "Crate", "template": "Crate" }""");
            for (var i = 0; i < 9; i++)
                text.Append($$""", { "name": "Box {{i}}", "position": [{{i}}, 0, 0], "components": [ { "type": "MeshRenderer", "color": "#E8DCC8" } ] }""");
            text.Append(" ] }");
        }
        text.Append("\n] }");
        File.WriteAllText(Path.Combine(root, "scenes", "Big.scene.json"), text.ToString());
        return root;
    }
}
