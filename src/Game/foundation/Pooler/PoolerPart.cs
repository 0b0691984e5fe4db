/*
 * Owns the pools of one scene object and does the real work behind Pooler. Awake registers the
 * part and builds a pool for each usable row; later pools come from AddToPool. Spawn takes a
 * waiting instance or has CreatePoolableObject make one, then places and activates it. Despawn
 * either queues the instance again as an inactive child or destroys it, depending on the pool's
 * maxCount. IsPooled on the instance and the pool's queue and spawned set must change together.
 */
using Engine;

namespace Vantrel.Utils;

/// <summary>A scene's pools: registers with <see cref="Pooler"/>, builds one pool per listed template and keeps the waiting instances as children.</summary>
public class PoolerPart : Component
{
    public List<PoolDefinition> PoolDefinitions = new();

    /// <summary>
    /// Keys are compared ordinally, so "Row" and "row" are different pools.
    /// </summary>
    [NotContent] public Dictionary<string, Pool> pools = new(StringComparer.Ordinal);

    // Which pooled type claimed each short name, so clashes are reported once at registration.
    private static readonly Dictionary<string, Type> KeyOwners = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Pooler.RegisterPooler(this);
        for (var i = 0; i < PoolDefinitions.Count; i++)
        {
            var row = PoolDefinitions[i];
            if (row.templateObject is null)
            {
                // A row without a template object gets a pool whose template is loaded only when
                // the first instance is needed.
                CreatePool(null, row.resource);
                continue;
            }
            var template = row.templateObject.GetComponent<IPoolable>();
            if (template is null) continue;
            row.template = template;
            CreatePool(template, row.resource);
        }
    }

    protected override void OnDestroy() => Destroy();

    public bool HasPoolKey(string key) => pools.ContainsKey(key);

    public bool AddToPool(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath))
        {
            Log.Warning("No Resource path defined", this);
            return false;
        }
        var row = new PoolDefinition { resource = resourcePath };
        CreatePool(null, resourcePath);
        PoolDefinitions.Add(row);
        return true;
    }

    public bool AddToPool(SceneObject? templateObject)
    {
        if (templateObject is null)
        {
            Log.Warning("No template object given to add to the pool", this);
            return false;
        }
        var template = templateObject.GetComponent<IPoolable>();
        if (template is null)
        {
            Log.Warning("No IPoolable implementation found: " + templateObject.Name, this);
            return false;
        }
        var row = new PoolDefinition { template = template, templateObject = templateObject };
        CreatePool(template, null);
        PoolDefinitions.Add(row);
        return true;
    }

    /// <summary>
    /// Takes the part after the last slash: "Ui/Rows/Item" gives "Item", and "Item" stays "Item".
    /// </summary>
    internal static string KeyOfResource(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>
    /// The template's name wins over the resource path as key. An existing key returns false and
    /// leaves the first pool untouched.
    /// </summary>
    internal bool CreatePool(IPoolable? template, string? resource)
    {
        if (template is null && string.IsNullOrEmpty(resource)) return false;
        var key = template is not null ? template.Name : KeyOfResource(resource!);
        if (pools.ContainsKey(key)) return false;
        if (template is not null) CheckShortName(template);
        // Without a template the sizes are unknown, so maxCount is 0 and stays 0 after the
        // template is loaded: instances of such a pool are destroyed on return, not kept.
        var pool = new Pool
        {
            key = key,
            template = template,
            resource = resource,
            maxCount = template?.PoolableConfig.instancesMax ?? 0,
        };
        pools.Add(key, pool);
        if (template is null) return true;
        // The starting count is not limited by maxCount. With 3 made in advance and a maximum of
        // 1, a spawned instance finds 2 still waiting on its return and is destroyed.
        var start = template.PoolableConfig.instancesStart;
        for (var i = 0; i < start; i++)
        {
            var instance = CreatePoolableObject(pool);
            if (instance is not null) pool.queue.Enqueue(instance);
        }
        return true;
    }

    private void CheckShortName(IPoolable template)
    {
        var type = template.GetType();
        var name = type.ShortName();
        // On a clash the first type keeps the name. The table is static, so types from different
        // parts are compared too.
        if (KeyOwners.TryGetValue(name, out var owner) && owner != type)
            Log.Warning(Pooler.Tag + "Two pooled types share the short name " + name + ": " + owner.FullName + " and " + type.FullName, this);
        else KeyOwners[name] = type;
    }

    internal IPoolable? CreatePoolableObject(Pool pool)
    {
        // Loads the template on first use and keeps it on the pool; Despawn may drop it again, and
        // then the next creation loads it once more.
        if (pool.template is null)
        {
            var loaded = pool.resource is null ? null : PoolTemplates.Source?.Load(pool.resource);
            if (loaded is null)
            {
                Log.Warning("Cannot load poolable object from resources: " + pool.resource, this);
                return null;
            }
            var poolable = loaded.GetComponent<IPoolable>();
            if (poolable is null)
            {
                Log.Warning("Object is not poolable object: " + pool.resource, this);
                return null;
            }
            pool.template = poolable;
        }
        SceneObject copy;
        // A destroyed template or a failing copy ends in a warning and null, so the caller of
        // Spawn sees a missing object and not an exception.
        try
        {
            var original = pool.template.SceneObject;
            if (original is null || original.IsDestroyed) throw new InvalidOperationException("template destroyed");
            copy = SceneObject.Instantiate(original, Transform);
        }
        catch (Exception)
        {
            Log.Warning("Cannot instantiate object from pool: " + pool, this);
            return null;
        }
        var instance = copy.GetComponent<IPoolable>();
        if (instance is null)
        {
            // The copy is already a child of this part, so it is destroyed here or it would stay
            // behind unused.
            SceneObject.Destroy(copy);
            Log.Warning("Cannot instantiate object from pool: " + pool, this);
            return null;
        }
        // New instances start as pooled and inactive, whether they are queued or spawned at once;
        // Spawn clears the flag.
        instance.IsPooled = true;
        instance.PoolKey = pool.key;
        copy.SetActive(false);
        return instance;
    }

    public T? Spawn<T>(Engine.Scene.Transform? parent, Pooler.PoolableTracker? tracker, SpawnOptions options) where T : Component, IPoolable =>
        Spawn<T>(PoolKeys<T>.Key, parent, tracker, options);

    public T? Spawn<T>(string key, Engine.Scene.Transform? parent, Pooler.PoolableTracker? tracker, SpawnOptions options)
        where T : Component, IPoolable
    {
        if (!pools.TryGetValue(key, out var pool))
        {
            Log.Warning("Pooler does not contain " + key, this);
            return null;
        }
        var instance = pool.queue.Count > 0 ? pool.queue.Dequeue() : CreatePoolableObject(pool);
        if (instance is null) return null;
        if (instance is not T typed)
        {
            Log.Warning(Pooler.Tag + "Pooled object " + Pooler.Describe(instance) + " is not a " + typeof(T).ShortName(), this);
            // The instance keeps its pooled flag and goes to the back of the queue, so asking with
            // the wrong type does not lose it.
            pool.queue.Enqueue(instance);
            return null;
        }
        instance.IsPooled = false;
        pool.spawned.Add(instance);
        var transform = typed.Transform;
        // The parent is set before the pose because SetParent with false keeps local values; a
        // world pose written earlier would be shifted by the new parent.
        transform.SetParent(parent, false);
        transform.LocalScale = System.Numerics.Vector3.One;
        var rotation = EulerMath.Sanitize(options.rotation);
        if (options.WorldSpace) transform.SetPositionAndRotation(options.position, rotation);
        else transform.SetLocalPositionAndRotation(options.position, rotation);
        instance.PoolableTracker = tracker;
        // Activated last, when parent, pose and tracker are in place.
        typed.SceneObject.SetActive(true);
        return typed;
    }

    public T? Peek<T>() where T : Component, IPoolable => Peek<T>(PoolKeys<T>.Key);

    public T? Peek<T>(string key) where T : Component, IPoolable
    {
        if (!pools.TryGetValue(key, out var pool))
        {
            Log.Warning("Pooler does not contain " + key, this);
            return null;
        }
        // The instance stays queued, inactive and marked as pooled, so callers should only read
        // from it. A type mismatch gives null.
        if (pool.queue.Count > 0) return pool.queue.Peek() as T;
        // Queue what we make, so repeated peeks hand back the same instance instead of leaking new ones.
        var instance = CreatePoolableObject(pool);
        if (instance is null) return null;
        pool.queue.Enqueue(instance);
        return instance as T;
    }

    public void Despawn(IPoolable? item)
    {
        if (item is null || item.IsPooled || !pools.TryGetValue(item.PoolKey, out var pool)) return;
        pool.spawned.Remove(item);
        var obj = item.SceneObject;
        // If the scene object is already gone there is nothing to queue, and leaving the spawned
        // set is enough.
        if (obj is null) return;
        // With a maximum of 2, an instance returning to 1 waiting is kept, and one returning to 2
        // waiting is destroyed.
        if (pool.queue.Count < pool.maxCount)
        {
            pool.queue.Enqueue(item);
            item.IsPooled = true;
            obj.SetActive(false);
            obj.Transform.SetParent(Transform, false);
            return;
        }
        SceneObject.Destroy(obj);
        // A resource pool that keeps no instances also lets go of its template, so that the source
        // can unload it. The path stays on the pool for the next load.
        if (pool.maxCount == 0 && pool.resource is not null && pool.template is not null)
        {
            pool.template = null;
            PoolTemplates.Source?.UnloadUnused();
        }
    }

    /// <summary>
    /// Destroys only the waiting instances; those handed out are not touched.
    /// </summary>
    public void DestroyPool(string key)
    {
        if (!pools.TryGetValue(key, out var pool)) return;
        while (pool.queue.Count > 0)
        {
            var obj = pool.queue.Dequeue().SceneObject;
            if (obj is not null) SceneObject.Destroy(obj);
        }
        pools.Remove(key);
    }

    /// <summary>Leaves the registry and forgets every pool; waiting instances go with this object.</summary>
    public void Destroy()
    {
        // Leaves the registry first, so Pooler no longer routes calls here while the pools are
        // emptied.
        Pooler.UnregisterPooler(this);
        foreach (var pool in pools.Values)
        {
            pool.key = "";
            pool.template = null;
            pool.resource = null;
            pool.spawned.Clear();
            pool.queue.Clear();
        }
        pools.Clear();
    }
}
