using Engine;

namespace Vantrel.Utils;

public static class SceneObjectExtension
{
    /// <summary>Sets the object's layer and, when asked, that of every object below it, inactive ones included.</summary>
    public static void SetLayer(this SceneObject parent, int layer, bool includeChildren)
    {
        parent.Layer = layer;
        if (!includeChildren) return;
        for (var i = 0; i < parent.Transform.ChildCount; i++) parent.Transform.GetChild(i).SceneObject.SetLayer(layer, true);
    }
}
