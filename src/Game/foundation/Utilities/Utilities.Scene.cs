/*
 * Helpers for scene objects: they set layers, search a hierarchy, report missing components and
 * change alpha. Both SetLayer overloads hand recursive work to SetLayerRecursive, with a scratch
 * list borrowed from ListPool and released afterwards. FindMissingScripts uses GetHierarchyPath to
 * say where in the tree a slot was found.
 */
using Engine;

namespace Vantrel.Utils;

public static partial class Utilities
{
    /// <summary>Depth-test modes.</summary>
    public enum ZTest
    {
        Disabled = 0,
        Never = 1,
        Less = 2,
        Equal = 3,
        LessEqual = 4,
        Greater = 5,
        NotEqual = 6,
        GreaterEqual = 7,
        Always = 8,
    }

    /// <summary>
    /// Without recursive only the component's own object changes; its children keep their layers. A
    /// null component is ignored.
    /// </summary>
    public static void SetLayer<T>(T? obj, int layer, bool recursive) where T : Component
    {
        if (obj is null) return;
        if (!recursive)
        {
            obj.SceneObject.Layer = layer;
            return;
        }
        var list = ListPool<Engine.Scene.Transform>.Get();
        SetLayerRecursive(obj, layer, list);
        ListPool<Engine.Scene.Transform>.Release(list);
    }

    public static void SetLayer<T>(IList<T>? list, int layer, bool recursive) where T : Component
    {
        if (list is null || list.Count == 0) return;
        // One borrowed list serves the whole loop, so a long input does not take a new one per
        // item; null entries are skipped.
        var scratch = ListPool<Engine.Scene.Transform>.Get();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is null) continue;
            if (!recursive) list[i].SceneObject.Layer = layer;
            else SetLayerRecursive(list[i], layer, scratch);
        }
        ListPool<Engine.Scene.Transform>.Release(scratch);
    }

    private static void SetLayerRecursive(Component obj, int layer, List<Engine.Scene.Transform> scratch)
    {
        // The list still holds the previous item's transforms when it comes from the list
        // overload, so it is emptied before each search.
        scratch.Clear();
        obj.SceneObject.GetComponentsInChildren(scratch, true);
        for (var i = 0; i < scratch.Count; i++) scratch[i].SceneObject.Layer = layer;
    }

    /// <summary>Every transform named <paramref name="aName"/> in the subtree, the parent included, breadth first; null when none.</summary>
    public static List<Engine.Scene.Transform>? FindDeepChildren(Engine.Scene.Transform aParent, string aName)
    {
        List<Engine.Scene.Transform>? found = null;
        var queue = new Queue<Engine.Scene.Transform>();
        queue.Enqueue(aParent);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.Name == aName) (found ??= new List<Engine.Scene.Transform>()).Add(t);
            // Children join the back of the queue, so a whole level is checked before the next and
            // nearer matches come first in the result. A match does not stop the search below it.
            for (var i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return found;
    }

    /// <summary>
    /// Climbs from the transform to the root and puts each parent's name in front, giving for
    /// example "Root/Arm/Hand".
    /// </summary>
    public static string GetHierarchyPath(Engine.Scene.Transform transform)
    {
        var path = transform.SceneObject.Name;
        for (var p = transform.Parent; p is not null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    /// <summary>Warns about every component slot whose code failed to load, in the object and below it.</summary>
    public static void FindMissingScripts(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MissingComponent)
                Log.Warning("*** " + GetHierarchyPath(obj.Transform) + " has an empty script attached in position: " + i, obj);
        }
        // Children follow after the object's own slots, so warnings come out parent first.
        for (var i = 0; i < obj.Transform.ChildCount; i++) FindMissingScripts(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>The material's main colour with a new alpha.</summary>
    public static void SetAlpha(Material material, float alpha) => material.Color = material.Color.WithAlpha(alpha);

    /// <summary>
    /// Reads the colour, changes only its alpha and assigns the result back, leaving the tint as it
    /// was.
    /// </summary>
    public static void SetAlpha(SpriteRenderer renderer, float alpha) => renderer.Color = renderer.Color.WithAlpha(alpha);
}
