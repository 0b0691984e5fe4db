/*
 * Sets up the objects that physics and navigation tests need in one call each. Every builder makes
 * a scene object, places it, adds its collider or controller and returns the handle a test works
 * with: the object itself, its body or its controller.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

using Engine.Physics;
using Engine.Scene;

/// <summary>Builders for small physics and navigation scenes.</summary>
public static class World
{
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        // The size goes to the collider and the transform's scale is left alone.
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Ground(float y = 0f)
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0, y, 0);
        o.AddComponent<PlaneCollider>();
        return o;
    }

    /// <summary>
    /// Returns the body, not the object, because tests of motion mostly work on it.
    /// </summary>
    public static Rigidbody Ball(Vector3 position, float radius = 0.1f, float restitution = 0.5f, float friction = 0.6f)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Restitution = restitution;
        rb.Friction = friction;
        return rb;
    }

    public static CharacterController Character(Vector3 position, string name = "Player")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = 0.4f;
        cc.Height = 1.8f;
        // The centre is half the height of 1.8, so the shape spans 0 to 1.8 above the object and
        // the given position is that of the feet.
        cc.Center = new Vector3(0, 0.9f, 0);
        return cc;
    }
}
