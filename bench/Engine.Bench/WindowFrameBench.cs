using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.RaylibBackend;

namespace Engine.Bench;

/// <summary>
/// A drawn frame of 2,000 static mesh renderers and 200 moving ones in the 540x960 window, with and
/// without instancing. Needs a display: run under xvfb-run for the software-OpenGL figures.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 150)]
[MedianColumn, MinColumn, MaxColumn, MemoryDiagnoser]
public class WindowFrameBench
{
    private Runtime _runtime = null!;
    private GameWindow _backend = null!;
    private readonly List<Transform> _moving = new();
    private float _t;

    [Params(true, false)]
    public bool Instancing;

    [Params(true, false)]
    public bool Shadows;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        if (!DisplayProbe.HasDisplay(out var reason)) throw new InvalidOperationException($"needs a display ({reason}); run under xvfb-run");
        _runtime = new Runtime();
        _backend = GameWindow.Open(new BackendOptions { ContentRoot = FindContent(), TargetFps = 0, Audio = false, Shadows = Shadows });
        _backend.Attach(_runtime);
        _backend.Instancing = Instancing;

        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 26, -14);
        cam.Transform.EulerAngles = new Vector3(55, 0, 0);
        cam.AddComponent<Camera>().FarClip = 200f;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();

        var palette = new[] { "#E8DCC8", "#9FC5E8", "#E04B4B", "#5DBB63" };
        var materials = new Material[palette.Length];
        for (var i = 0; i < palette.Length; i++) materials[i] = new Material { Color = Color.FromHex(palette[i]) };
        for (var i = 0; i < 2000; i++)
        {
            var shape = i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Cylinder;
            Add(shape, materials[i % materials.Length], new Vector3(i % 40 - 20, 0.4f, i / 40 - 5), 0.7f);
        }
        var ball = new Material { Color = Color.FromHex("#F2994A") };
        for (var i = 0; i < 200; i++) _moving.Add(Add(PrimitiveType.Sphere, ball, new Vector3(i % 20 - 10, 1.5f, i / 20 * 3), 0.5f).Transform);
        for (var i = 0; i < 10; i++) _backend.Frame();
    }

    private static MeshRenderer Add(PrimitiveType shape, Material material, Vector3 position, float size)
    {
        var obj = new SceneObject(shape.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(size);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(shape);
        r.SharedMaterial = material;
        return r;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    [Benchmark]
    public bool Frame()
    {
        _t += 1f / 60f;
        for (var i = 0; i < _moving.Count; i++)
        {
            var p = _moving[i].Position;
            _moving[i].Position = new Vector3(p.X, 1.5f + MathF.Sin(_t * 2f + i) * 0.8f, p.Z);
        }
        return _backend.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backend.Dispose();
        _runtime.Dispose();
    }
}
