/*
 * Holds the root transforms of a scene and searches the hierarchies below them by component, tag,
 * name or path. Searches visit the roots in list order and go depth first, a parent before its
 * children, so the first match depends on that order. The tag and plain-name searches skip an
 * inactive object together with everything below it, while component searches leave that choice to
 * includeInactive.
 */
namespace Engine.Scene;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's index in content/scenes.json, or -1.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Objects of a live scene are active in the hierarchy (a scene being built is not live yet).</summary>
    internal bool IsLive { get; set; }

    public int RootCount => RootTransforms.Count;

    /// <summary>
    /// Builds a new list on each call, so the caller may add or remove roots while going through
    /// the result.
    /// </summary>
    public List<SceneObject> GetRootObjects()
    {
        var list = new List<SceneObject>(RootTransforms.Count);
        foreach (var t in RootTransforms) list.Add(t.SceneObject);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in RootTransforms)
        {
            var found = root.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Results are added root after root and the list is not cleared here, so a caller that
        // reuses one should empty it first.
        foreach (var root in RootTransforms) root.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in RootTransforms)
        {
            var found = FindTag(root, tag);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var root in RootTransforms) CollectTag(root, tag, results);
    }

    public SceneObject? Find(string nameOrPath)
    {
        // A leading slash selects path lookup: "/UI/Menu/Title" gives root name "UI" and passes
        // "Menu/Title" to that root's Find. Without it the whole text is compared with object
        // names, so "UI/Menu" matches only an object named exactly that.
        if (nameOrPath.StartsWith('/'))
        {
            var parts = nameOrPath.TrimStart('/');
            var slash = parts.IndexOf('/');
            var rootName = slash < 0 ? parts : parts[..slash];
            foreach (var root in RootTransforms)
            {
                if (root.SceneObject.Name != rootName) continue;
                var t = slash < 0 ? root : root.Find(parts[(slash + 1)..]);
                // When the rest of the path is missing under this root, the loop goes on, since
                // another root may share the name. Unlike the plain-name search, this branch does
                // not itself test whether the object is active.
                if (t is not null) return t.SceneObject;
            }
            return null;
        }
        foreach (var root in RootTransforms)
        {
            var found = FindName(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindTag(Transform t, string tag)
    {
        // Returning here prunes the whole subtree, because children of an inactive object are not
        // active in the hierarchy either.
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.SceneObject.CompareTag(tag)) return t.SceneObject;
        foreach (var c in t.Children)
        {
            var f = FindTag(c, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectTag(Transform t, string tag, List<SceneObject> results)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        // A match does not end the descent, so tagged objects nested inside a tagged object are
        // collected too, after their parent.
        if (t.SceneObject.CompareTag(tag)) results.Add(t.SceneObject);
        foreach (var c in t.Children) CollectTag(c, tag, results);
    }

    private static SceneObject? FindName(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (var c in t.Children)
        {
            var f = FindName(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    public override string ToString() => Name;
}
