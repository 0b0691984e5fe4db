/*
 * Lays out the static world that the navigation benchmark scans: a walkable surface, a ground
 * plane and box colliders for walls and desks. It must run before the scan, and changing a figure
 * here changes the routes being timed.
 */
using System.Numerics;

namespace Engine.Bench;

using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

/// <summary>A 60 x 60 unit office: outer walls, four rooms with doors, and rows of desks.</summary>
internal static class Office
{
    public static void Build()
    {
        var floor = new SceneObject("Floor").AddComponent<NavSurface>();
        floor.Size = new Vector3(60, 2, 60);
        floor.CellSize = 0.5f;
        floor.AgentRadius = 0.3f;
        new SceneObject("Ground").AddComponent<PlaneCollider>();
        Box(new Vector3(0, 1, 30), new Vector3(60, 2, 0.5f));
        Box(new Vector3(0, 1, -30), new Vector3(60, 2, 0.5f));
        Box(new Vector3(30, 1, 0), new Vector3(0.5f, 2, 60));
        Box(new Vector3(-30, 1, 0), new Vector3(0.5f, 2, 60));
        // A cross of inner walls with a door in each arm.
        Box(new Vector3(-17, 1, 0), new Vector3(22, 2, 0.5f));
        // An arm 22 long centred on 17 spans 6 to 28, leaving the middle open and a 1.75 gap
        // before the outer wall's face at 29.75.
        Box(new Vector3(17, 1, 0), new Vector3(22, 2, 0.5f));
        Box(new Vector3(0, 1, -17), new Vector3(0.5f, 2, 22));
        Box(new Vector3(0, 1, 17), new Vector3(0.5f, 2, 22));
        for (var room = 0; room < 4; room++)
        {
            // Room 1, for example, is centred on (15, -15), with desks at x 7, 15 and 23 and z
            // -24, -18, -12 and -6.
            var cx = room % 2 == 0 ? -15f : 15f;
            var cz = room < 2 ? -15f : 15f;
            for (var row = 0; row < 4; row++)
                for (var col = 0; col < 3; col++)
                    Box(new Vector3(cx - 8 + col * 8, 0.5f, cz - 9 + row * 6), new Vector3(5, 1, 1.5f));
        }
    }

    private static void Box(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
