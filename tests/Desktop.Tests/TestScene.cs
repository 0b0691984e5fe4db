/*
 * Builds the cameras, shapes, lights and materials that window tests draw. Camera, Shape and Sun
 * create a scene object, set its transform, add one component and return that component, so a
 * caller reaches the object through it. Nothing here removes the objects again;
 * WindowFixture.ClearScene destroys the roots of the active and persistent scenes.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>Small scene builders for the window tests.</summary>
internal static class TestScene
{
    public static Camera Camera(Vector3 position, Vector3 euler, Color? background = null)
    {
        var obj = new SceneObject("Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.AddComponent<Camera>();
        cam.BackgroundColor = background ?? Color.Black;
        return cam;
    }

    public static MeshRenderer Shape(PrimitiveType shape, Material material, Vector3 position, Vector3? scale = null, Vector3? euler = null)
    {
        var obj = new SceneObject(shape.ToString());
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        // A null euler leaves the new object's rotation untouched, whereas a null scale is written
        // out as one on each axis.
        if (euler is { } e) obj.Transform.EulerAngles = e;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(shape);
        r.SharedMaterial = material;
        return r;
    }

    public static Material Unlit(Color color) => new(Material.Unlit) { Color = color };

    public static Light Sun(Vector3 euler, float intensity = 1f)
    {
        var obj = new SceneObject("Sun");
        obj.Transform.EulerAngles = euler;
        var light = obj.AddComponent<Light>();
        light.Intensity = intensity;
        return light;
    }
}
