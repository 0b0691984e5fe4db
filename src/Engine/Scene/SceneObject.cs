using System.Numerics;

namespace Engine.Scene;

using Engine.Content;
using Engine.Core;
using Engine.Runtime;

/// <summary>An object of a scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public const string Untagged = "Untagged";

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, false, Runtime.Current.Scenes.Active)
    {
    }

    /// <summary>Creates an object at the root of a scene (null: detached until parented).</summary>
    internal SceneObject(string name, bool rect, Scene? scene, bool active = true)
    {
        Name = name;
        _activeSelf = active;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        _components.Add(Transform);
        if (scene is not null)
        {
            Scene = scene;
            scene.RootTransforms.Add(Transform);
            ActiveInHierarchy = active && scene.IsLive;
            if (ActiveInHierarchy) Runtime.Current.Lifecycle.Activate(this);
        }
    }

    /// <summary>Creates an active object under a parent (null: the root of the active scene).</summary>
    public static SceneObject Create(string name, Transform? parent = null, bool ui = false)
    {
        if (parent is null) return new SceneObject(name, ui, Runtime.Current.Scenes.Active);
        var o = new SceneObject(name, ui, null);
        o.Scene = parent.SceneObject.Scene;
        o.Transform.AttachRaw(parent);
        o.RefreshActivation(false);
        return o;
    }

    /// <summary>Creates a UI object (with a <see cref="RectTransform"/>).</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => Create(name, parent, true);

    /// <summary>Creates an object that belongs to no scene yet (content building and copies attach it later).</summary>
    internal static SceneObject CreateDetached(string name, bool rect, bool active) => new(name, rect, null, active);

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActivation(was);
    }

    /// <summary>Brings the active-in-hierarchy flag of this subtree up to date and sends the callbacks.</summary>
    internal void RefreshActivation(bool wasActive)
    {
        var parent = Transform.Parent;
        var now = _activeSelf && !IsDestroyed && (parent is null ? Scene is { IsLive: true } : parent.SceneObject.ActiveInHierarchy);
        if (now == wasActive) return;
        if (now) Runtime.Current.Lifecycle.Activate(this);
        else Runtime.Current.Lifecycle.Deactivate(this);
    }

    internal void NotifyHierarchyChanged() => Runtime.Current.HierarchyVersion++;

    internal void MoveToScene(Scene? scene)
    {
        if (Transform.Parent is null)
        {
            Scene?.RootTransforms.Remove(Transform);
            scene?.RootTransforms.Add(Transform);
        }
        SetSceneRecursive(scene);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        AddComponentRaw(component);
        if (ActiveInHierarchy) Runtime.Current.Lifecycle.ActivateComponent(component);
        return component;
    }

    internal void AddComponentRaw(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        ComponentsVersion++;
    }

    internal void RemoveComponentRaw(Component component)
    {
        _components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Changes whenever a component is added or taken off, so a lookup of one can be kept until then.</summary>
    internal int ComponentsVersion { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i])) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
    }

    /// <summary>Self first, then descendants depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- Creation and destruction -------------------------------------------------------------

    /// <summary>Deep-copies an object tree; references inside the tree point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCloner.Clone(original, parent, worldPositionStays, null);

    /// <summary>Deep-copies an object tree and places it at a world pose.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => ObjectCloner.Clone(original, parent, false, (position, rotation));

    /// <summary>Copies a component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        // A copy is counted as made for its template's kind (a product, a bubble row) wherever it is asked for.
        var meter = Runtime.Current.AllocationMeter;
        meter?.Enter("instantiate", original.GetType());
        try
        {
            var copy = ObjectCloner.Clone(original.SceneObject, parent, false, null);
            return (T)ObjectCloner.MatchingComponent(original, copy);
        }
        finally
        {
            meter?.Exit();
        }
    }

    /// <summary>Copies a data asset (its content fields; nested assets stay shared).</summary>
    public static T Instantiate<T>(T asset) where T : DataAsset => (T)ObjectCloner.CloneAsset(asset);

    /// <summary>Destroys at once for every query; callbacks run at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case SceneObject so:
                Runtime.Current.Lifecycle.Destroy(so);
                break;
            case Transform t:
                Runtime.Current.Lifecycle.Destroy(t.SceneObject);
                break;
            case Component c:
                Runtime.Current.Lifecycle.DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    /// <summary>Moves a root object to the persistent scene, which survives scene changes.</summary>
    public static void DontDestroy(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, true);
        obj.MoveToScene(Runtime.Current.Scenes.Persistent);
    }

    // ---- Finding ---------------------------------------------------------------------------

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Walked by index: conditions that look for a part of the world may ask every frame.
        var scenes = Runtime.Current.Scenes;
        for (var i = 0; i <= scenes.LoadedCount; i++)
        {
            var found = scenes.LoadedAt(i).FindFirst<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Runtime.Current.Scenes.Loaded) scene.FindAll(list, includeInactive);
        return list;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Runtime.Current.Scenes.Loaded)
        {
            var found = scene.FindWithTag(tag);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Runtime.Current.Scenes.Loaded) scene.FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Finds an active object by "/Root/Child" path or by name anywhere.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        foreach (var scene in Runtime.Current.Scenes.Loaded)
        {
            var found = scene.Find(nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
