namespace Engine.Scene;

using Engine.Diagnostics;
using Engine.Runtime;

/// <summary>Builds a scene's objects from content (the content system provides one).</summary>
public interface ISceneSource
{
    /// <summary>The build list: scene names in order.</summary>
    IReadOnlyList<string> BuildList { get; }

    bool Contains(string name);

    /// <summary>Creates the scene's root objects (detached, not yet live) and adds them to the scene.</summary>
    void Build(Scene scene);
}

/// <summary>An asynchronous scene load or unload; awaitable, completes at the end of a later frame.</summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<Scene?> _completion = new();

    internal SceneOperation(string name, bool additive, bool unload, Scene? scene, int frame)
    {
        SceneName = name;
        Additive = additive;
        IsUnload = unload;
        Scene = scene;
        RequestFrame = frame;
    }

    public string SceneName { get; }
    public bool Additive { get; }
    public bool IsUnload { get; }
    public Scene? Scene { get; internal set; }
    internal int RequestFrame { get; }
    public bool IsDone => _completion.Task.IsCompleted;
    public Task<Scene?> Task => _completion.Task;

    public System.Runtime.CompilerServices.TaskAwaiter<Scene?> GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete() => _completion.TrySetResult(Scene);
}

/// <summary>The loaded scenes, the active one, the persistent one, and pending loads and unloads.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private Scene _active;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        _active = new Scene("Untitled", -1) { IsLoaded = true, IsLive = true };
        _loaded.Add(_active);
        Persistent = new Scene("DontDestroy", -1) { IsLoaded = true, IsLive = true };
    }

    public ISceneSource? Source { get; set; }

    /// <summary>The scene that survives scene changes (objects put there with DontDestroy).</summary>
    public Scene Persistent { get; }

    /// <summary>Where new objects go.</summary>
    public Scene Active
    {
        get => _active;
        set
        {
            if (value is null || !value.IsLoaded) return;
            _active = value;
        }
    }

    /// <summary>Loaded scenes in load order, the persistent scene last.</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            for (var i = 0; i < _loaded.Count; i++) yield return _loaded[i];
            yield return Persistent;
        }
    }

    public int LoadedCount => _loaded.Count;

    /// <summary>The loaded scene at an index of <see cref="Loaded"/> (0 to <see cref="LoadedCount"/>, the last being the persistent one), without an enumerator.</summary>
    internal Scene LoadedAt(int index) => index < _loaded.Count ? _loaded[index] : Persistent;

    public Scene? GetByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    public int BuildIndexOf(string name)
    {
        var list = Source?.BuildList;
        if (list is null) return -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == name) return i;
        return -1;
    }

    public string? NameOfBuildIndex(int index)
    {
        var list = Source?.BuildList;
        return list is null || index < 0 || index >= list.Count ? null : list[index];
    }

    public SceneOperation LoadAsync(string name, bool additive = true)
    {
        var op = new SceneOperation(name, additive, false, null, _runtime.Frame);
        _pending.Add(op);
        return op;
    }

    public SceneOperation LoadAsync(int buildIndex, bool additive = true) =>
        LoadAsync(NameOfBuildIndex(buildIndex) ?? $"#{buildIndex}", additive);

    public SceneOperation UnloadAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Name, true, true, scene, _runtime.Frame);
        _pending.Add(op);
        return op;
    }

    /// <summary>Creates an empty, live scene at once (for tests and code-built worlds).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, BuildIndexOf(name)) { IsLoaded = true, IsLive = true };
        _loaded.Add(scene);
        return scene;
    }

    /// <summary>Finishes the loads and unloads asked for before this frame.</summary>
    internal void CommitPending()
    {
        if (_pending.Count == 0) return;
        var ready = new List<SceneOperation>();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].RequestFrame >= _runtime.Frame) continue;
            ready.Insert(0, _pending[i]);
            _pending.RemoveAt(i);
        }
        foreach (var op in ready)
        {
            if (op.IsUnload) Unload(op.Scene!);
            else op.Scene = Load(op.SceneName, op.Additive);
            if (!op.IsUnload) BootTrace.Mark("scene " + op.SceneName);
            op.Complete();
        }
    }

    private Scene? Load(string name, bool additive)
    {
        if (Source is null || !Source.Contains(name))
        {
            Log.Error($"Scene \"{name}\" is not in the build list");
            return null;
        }
        if (!additive)
            foreach (var s in _loaded.ToArray()) Unload(s);
        var scene = new Scene(name, BuildIndexOf(name));
        try
        {
            Source.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        scene.IsLoaded = true;
        scene.IsLive = true;
        _loaded.Add(scene);
        if (!additive || !_active.IsLoaded) _active = scene;
        foreach (var root in scene.GetRootObjects()) root.RefreshActivation(false);
        return scene;
    }

    internal void Unload(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) return;
        foreach (var root in scene.GetRootObjects()) _runtime.Lifecycle.Destroy(root);
        _runtime.Lifecycle.FlushDestroyed();
        scene.IsLoaded = false;
        scene.IsLive = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            if (_loaded.Count == 0)
            {
                var empty = new Scene("Untitled", -1) { IsLoaded = true, IsLive = true };
                _loaded.Add(empty);
            }
            _active = _loaded[0];
        }
    }
}

/// <summary>Static access to the runtime's scenes.</summary>
public static class Scenes
{
    private static SceneManager M => Runtime.Current.Scenes;

    public static Scene Active
    {
        get => M.Active;
        set => M.Active = value;
    }

    public static Scene Persistent => M.Persistent;
    public static IEnumerable<Scene> Loaded => M.Loaded;
    public static Scene? GetByName(string name) => M.GetByName(name);
    public static SceneOperation LoadAsync(string name, bool additive = true) => M.LoadAsync(name, additive);
    public static SceneOperation LoadAsync(int buildIndex, bool additive = true) => M.LoadAsync(buildIndex, additive);
    public static SceneOperation UnloadAsync(Scene scene) => M.UnloadAsync(scene);
    public static int BuildIndexOf(string name) => M.BuildIndexOf(name);
}
