using System.Text;
using Engine;

namespace Vantrel.Idle;

/// <summary>Names an object by its place in the scene, for log lines.</summary>
public static class ScenePathResolver
{
    /// <summary>The names of the object and its parents up to, not including, the root; root-most first, joined with "/".</summary>
    public static string GetScenePath(SceneObject? obj)
    {
        if (obj is null) return string.Empty;
        var names = new List<string>();
        for (var t = obj.Transform; t is not null && t.Parent is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The scene path of the component's object.</summary>
    public static string GetScenePath(Component? component) => GetScenePath(component.IsAlive() ? component!.SceneObject : null);
}
