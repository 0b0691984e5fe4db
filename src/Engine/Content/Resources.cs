namespace Engine.Content;

using Engine.Diagnostics;
using Engine.Scene;

/// <summary>Templates and texts by name from content/resources/ of the mounted content ("Controller", "version").</summary>
public static class Resources
{
    /// <summary>
    /// The resource <paramref name="name"/> (a path under resources/ without extension) as <typeparamref name="T"/>: an
    /// object prototype (instantiate it), a component of its root, a data asset, or a <see cref="TextAsset"/>; null when absent.
    /// </summary>
    public static T? Load<T>(string name) where T : class
    {
        var db = ContentDatabase.Current;
        if (db is null)
        {
            Log.Warning($"Resources.Load(\"{name}\"): no content is mounted");
            return null;
        }
        return db.LoadResource(name, typeof(T)) as T;
    }

    /// <summary>The object prototype of a resource template.</summary>
    public static SceneObject? Load(string name) => Load<SceneObject>(name);

    /// <summary>The text of resources/&lt;name&gt;.txt; null when absent.</summary>
    public static string? LoadText(string name) => ContentDatabase.Current?.LoadText(name);

    /// <summary>Releases resources nothing uses; resources here are small and kept for the run.</summary>
    public static void UnloadUnused()
    {
    }
}
