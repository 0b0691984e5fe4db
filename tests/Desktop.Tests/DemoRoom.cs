/*
 * Fills the active scene with a fixed set of coloured primitives, a sun, a point lamp, a title
 * label and a tilted camera. Build places everything and hands back the camera, so that a caller
 * can project world points onto the screen; Add turns one shape, colour, position and scale into a
 * scene object with a renderer. Nothing is removed beforehand, so a second call puts a second room
 * on top of the first.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>A small room built in code, for the window tests to see the drawing pipeline work.</summary>
public static class DemoRoom
{
    public static readonly Color FloorColor = Color.FromHex("#E8DCC8");
    public static readonly Color WallColor = Color.FromHex("#B8A99A");
    public static readonly Color RedBoxColor = Color.FromHex("#E04B4B");

    /// <summary>Builds the room in the active scene and returns its camera.</summary>
    public static Camera Build()
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 7, -9);
        camObject.Transform.EulerAngles = new Vector3(35, 0, 0);
        var camera = camObject.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().Intensity = 0.75f;

        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(2.5f, 2f, 2f);
        var point = lamp.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = Color.FromHex("#FFD27F");
        point.Range = 5f;

        // A box 0.1 high centred at -0.05 has its top at y = 0, so that is the floor's surface.
        // Along z it runs from 2 - 6 = -4 to 2 + 6 = 8, where the back wall stands.
        Add("Floor", PrimitiveType.Box, FloorColor, new Vector3(0, -0.05f, 2), new Vector3(12, 0.1f, 12));
        Add("Back Wall", PrimitiveType.Box, WallColor, new Vector3(0, 1.5f, 8), new Vector3(12, 3, 0.2f));
        // Centred at 0.5 and 1 high, so the top face lies at y = 1; the room test samples a pixel
        // at (2.5, 1, 1) and has to follow if this box moves.
        Add("Red Box", PrimitiveType.Box, RedBoxColor, new Vector3(2.5f, 0.5f, 1), Vector3.One);
        Add("Blue Box", PrimitiveType.RoundedBox, Color.FromHex("#4B7BE0"), new Vector3(-2.5f, 0.5f, 1), Vector3.One);
        Add("Green Cylinder", PrimitiveType.Cylinder, Color.FromHex("#5DBB63"), new Vector3(0, 0.75f, 3.5f), new Vector3(1, 1.5f, 1));
        Add("Yellow Cylinder", PrimitiveType.Cylinder, Color.FromHex("#F2C94C"), new Vector3(-1.2f, 0.4f, -1.5f), new Vector3(0.8f, 0.8f, 0.8f));
        Add("Ball", PrimitiveType.Sphere, Color.FromHex("#F2994A"), new Vector3(1f, 0.35f, -2f), new Vector3(0.7f));
        Add("Capsule", PrimitiveType.Capsule, Color.FromHex("#BB6BD9"), new Vector3(-3.5f, 1f, 4.5f), new Vector3(0.8f, 1f, 0.8f));
        Add("Cone", PrimitiveType.Cone, Color.FromHex("#56CCF2"), new Vector3(3.5f, 0.6f, 4.5f), new Vector3(1, 1.2f, 1));

        new SceneObject("Title").AddComponent<DemoLabel>();
        return camera;
    }

    private static MeshRenderer Add(string name, PrimitiveType shape, Color color, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(shape);
        // A new material per object keeps a later colour change to that one object.
        renderer.SharedMaterial = new Material { Name = name, Color = color };
        return renderer;
    }
}
