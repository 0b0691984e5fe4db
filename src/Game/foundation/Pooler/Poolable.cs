using Engine;

namespace Vantrel.Utils;

/// <summary>The pooled-object component of world objects; <see cref="Destroy"/> gives it back.</summary>
public class Poolable : Component, IPoolable
{
    private string _poolKey = "";
    private bool _isPooled;
    [Field] private Pooler.PoolableConfig _poolablePoolableConfig = new();
    private Pooler.PoolableTracker? _poolableTracker;

    public string PoolKey { get => _poolKey; set => _poolKey = value ?? ""; }

    public bool IsPooled { get => _isPooled; set => _isPooled = value; }

    public Pooler.PoolableConfig PoolableConfig => _poolablePoolableConfig;

    public Pooler.PoolableTracker? PoolableTracker
    {
        set => PoolableTracking.Attach(this, ref _poolableTracker, value);
    }

    SceneObject? IPoolable.SceneObject => IsDestroyed ? null : SceneObject;

    public virtual void Destroy()
    {
        PoolableTracking.Detach(this, ref _poolableTracker);
        Pooler.Despawn(this);
    }

    /// <summary>Not called by the pool; subclasses may use it for their own clean-up.</summary>
    public virtual void OnDespawn()
    {
    }

    public virtual void Log(string msg) => D.Log(this, msg);

    public virtual void LogWarning(string msg) => D.LogWarning(this, msg);
}
