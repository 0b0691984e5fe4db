namespace Engine.Scene;

/// <summary>Adds objects to a scene that is being built (not live yet: callbacks come when the scene goes live).</summary>
public static class SceneBuilder
{
    public static SceneObject AddRoot(Scene scene, string name, bool ui = false, bool active = true)
    {
        var o = SceneObject.CreateDetached(name, ui, active);
        o.Scene = scene;
        scene.RootTransforms.Add(o.Transform);
        return o;
    }

    public static SceneObject AddChild(SceneObject parent, string name, bool ui = false, bool active = true)
    {
        var o = SceneObject.CreateDetached(name, ui, active);
        o.Scene = parent.Scene;
        o.Transform.AttachRaw(parent.Transform);
        return o;
    }
}
