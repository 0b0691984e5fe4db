/*
 * Routes spawn, peek and despawn calls to the registered part that holds the wanted key. Parts
 * enter through RegisterPooler and leave through UnregisterPooler, and their list lives in a
 * service of the current runtime. The lookups share FindPart, which walks the parts in
 * registration order, so the earliest live part wins when two hold the same key. A spawned object
 * carries its key in PoolKey, and Despawn uses that key to find a part again.
 */
using Engine;

namespace Vantrel.Utils;

/// <summary>The static front of every registered pool part of all loaded scenes.</summary>
public static partial class Pooler
{
    internal const string Tag = "#Pooler# ";

    /// <summary>The registered parts in registration order; null until the first registration (one registry per runtime).</summary>
    internal static List<PoolerPart>? poolers
    {
        get => Runtime.Current.Service<Registry>().Parts;
        set => Runtime.Current.Service<Registry>().Parts = value;
    }

    internal sealed class Registry
    {
        public List<PoolerPart>? Parts;
    }

    public static void RegisterPooler(PoolerPart part)
    {
        var parts = poolers ??= new List<PoolerPart>();
        if (parts.Contains(part))
        {
            Log.Warning(Tag + "Cannot register pooler to poolermanager. It is already registered", part);
            return;
        }
        parts.Add(part);
    }

    public static void UnregisterPooler(PoolerPart part)
    {
        // The registry is reached through the current runtime, so a part destroyed after that
        // runtime is gone has no list to leave.
        if (!Runtime.HasCurrent) return;
        poolers?.Remove(part);
    }

    /// <summary>
    /// Looks up the type's short name, while pools are keyed by template name or resource file
    /// name; a template spawned this way must therefore be named like its class.
    /// </summary>
    public static T? Spawn<T>(Engine.Scene.Transform? parent = null, PoolableTracker? tracker = null, SpawnOptions options = default)
        where T : Component, IPoolable =>
        Spawn<T>(PoolKeys<T>.Key, parent, tracker, options);

    public static T? Spawn<T>(string? key, Engine.Scene.Transform? parent = null, PoolableTracker? tracker = null, SpawnOptions options = default)
        where T : Component, IPoolable
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error(Tag + "Cannot Spawn object with key=" + key);
            return null;
        }
        var parts = poolers;
        if (parts is null) return null;
        var part = FindPart(parts, key);
        if (part is not null) return part.Spawn<T>(key, parent, tracker, options);
        if (options.tryLoadFromResources && parts.Count > 0)
        {
            var first = parts[0];
            // A path with folders builds its pool under the last path part, so spawn by that key.
            var poolKey = PoolerPart.KeyOfResource(key);
            // For the key "Rows/Item" the pool is called "Item". AddToPool returns true even if
            // that pool already exists, so a second call with the same path spawns from the
            // existing pool.
            if (first.IsAlive() && first.AddToPool(key) && first.HasPoolKey(poolKey))
                return first.Spawn<T>(poolKey, parent, tracker, options);
        }
        Log.Warning(Tag + "Pooler does not contain " + key);
        return null;
    }

    public static void Despawn(IPoolable? item)
    {
        // The pooled flag stops a second return from putting the same object in its queue twice.
        if (item is null || item.IsPooled)
        {
            Log.Warning(Tag + "Item already despawned " + Describe(item), item as Component);
            return;
        }
        var parts = poolers;
        // An object the pooler did not make has an empty key and is left as it is.
        if (string.IsNullOrEmpty(item.PoolKey) || parts is null) return;
        FindPart(parts, item.PoolKey)?.Despawn(item);
    }

    public static bool Contains<T>() where T : Component, IPoolable => Contains(PoolKeys<T>.Key);

    public static bool Contains(string? key)
    {
        var parts = poolers;
        return !string.IsNullOrEmpty(key) && parts is not null && FindPart(parts, key) is not null;
    }

    public static T? Peek<T>() where T : Component, IPoolable => Peek<T>(PoolKeys<T>.Key);

    public static T? Peek<T>(string? key) where T : Component, IPoolable
    {
        var parts = poolers;
        if (string.IsNullOrEmpty(key) || parts is null) return null;
        var part = FindPart(parts, key);
        if (part is not null) return part.Peek<T>(key);
        Log.Warning(Tag + "Pooler does not contain " + key);
        return null;
    }

    public static void DestroyPoolable<T>(IEnumerable<T>? poolables) where T : IPoolable
    {
        if (poolables is null) return;
        foreach (var p in poolables) p.Destroy();
    }

    public static void DestroyPoolable<T>(ref T? poolable) where T : class, IPoolable
    {
        if (poolable is null) return;
        poolable.Destroy();
        poolable = null;
    }

    public static void DestroyPoolable<T>(List<T>? poolables, bool clear) where T : IPoolable
    {
        if (poolables is null) return;
        for (var i = 0; i < poolables.Count; i++) poolables[i].Destroy();
        if (clear) poolables.Clear();
    }

    public static void DestroyPoolable<T>(ref List<T>? list, bool removeReference) where T : class?, IPoolable?
    {
        if (list is null || list.Count == 0) return;
        var count = list.Count;
        // Destroying an item may run code that changes this list: the starting count leaves out
        // items added meanwhile, and the second bound prevents reading past the end if the list
        // shrinks.
        for (var i = 0; i < count && i < list.Count; i++) list[i]?.Destroy();
        list.Clear();
        if (removeReference) list = null;
    }

    private static PoolerPart? FindPart(List<PoolerPart> parts, string key)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.IsAlive() && part.HasPoolKey(key)) return part;
        }
        return null;
    }

    internal static string Describe(IPoolable? item) =>
        item is null ? "" : item.Name + " (" + item.GetType().ShortName() + ")";
}

/// <summary>The pool key of a type: its short class name, computed once.</summary>
internal static class PoolKeys<T>
{
    public static readonly string Key = typeof(T).ShortName();
}
