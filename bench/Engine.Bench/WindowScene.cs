using System.Numerics;

namespace Engine.Bench;

using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// The window benchmark's scene: 2,000 static boxes and cylinders in four colours, 200 bobbing
/// spheres, a tilted camera and a sun. The engine benchmarks build it through the engine; the plain
/// Raylib baseline lays out the same objects from the same figures.
/// </summary>
public static class WindowScene
{
    public const int Width = 540;
    public const int Height = 960;
    public const int StaticCount = 2000;
    public const int MovingCount = 200;
    public const float StaticSize = 0.7f;
    public const float MovingSize = 0.5f;
    public const float FarClip = 200f;
    public static readonly Vector3 CameraPosition = new(0, 26, -14);
    public static readonly Vector3 CameraEuler = new(55, 0, 0);
    public static readonly Vector3 SunEuler = new(50, 30, 0);
    public static readonly string[] Palette = ["#E8DCC8", "#9FC5E8", "#E04B4B", "#5DBB63"];
    public const string MovingColor = "#F2994A";

    public static PrimitiveType StaticShape(int i) => i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Cylinder;

    public static int StaticColor(int i) => i % Palette.Length;

    public static Vector3 StaticPosition(int i) => new(i % 40 - 20, 0.4f, i / 40 - 5);

    public static Vector3 MovingStart(int i) => new(i % 20 - 10, 1.5f, i / 20 * 3);

    /// <summary>Where moving sphere <paramref name="i"/> is at time <paramref name="t"/> (bobbing up and down).</summary>
    public static Vector3 MovingAt(int i, float t)
    {
        var p = MovingStart(i);
        return new Vector3(p.X, 1.5f + MathF.Sin(t * 2f + i) * 0.8f, p.Z);
    }

    /// <summary>Builds the scene in the current runtime and returns the moving spheres' transforms.</summary>
    public static List<Transform> Build()
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = CameraPosition;
        cam.Transform.EulerAngles = CameraEuler;
        cam.AddComponent<Camera>().FarClip = FarClip;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = SunEuler;
        sun.AddComponent<Light>();

        var materials = new Material[Palette.Length];
        for (var i = 0; i < Palette.Length; i++) materials[i] = new Material { Color = Color.FromHex(Palette[i]) };
        for (var i = 0; i < StaticCount; i++) Add(StaticShape(i), materials[StaticColor(i)], StaticPosition(i), StaticSize);
        var ball = new Material { Color = Color.FromHex(MovingColor) };
        var moving = new List<Transform>(MovingCount);
        for (var i = 0; i < MovingCount; i++) moving.Add(Add(PrimitiveType.Sphere, ball, MovingStart(i), MovingSize).Transform);
        return moving;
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

    /// <summary>The repository's content folder, found upwards from the running program.</summary>
    public static string FindContent() => ContentFolder.Locate(null);
}
