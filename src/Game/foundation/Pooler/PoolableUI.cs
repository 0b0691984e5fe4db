/*
 * Makes a UI component poolable: it stores the key, pooled flag and tracker that the pool parts
 * set, and its Destroy hands it to Pooler.Despawn, which decides between keeping and destroying.
 */
using Engine;

namespace Vantrel.Utils;

/// <summary>The pooled-object base of UI objects (dialogs, list rows, bubble rows, toasts).</summary>
public class PoolableUI : BaseBehaviour, IPoolable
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

    SceneObject? IPoolable.SceneObject => IsDestroyed || SceneObject is null || SceneObject.IsDestroyed ? null : SceneObject;

    public virtual void Destroy()
    {
        // Detached first, so the tracker does not go on holding an object that is back in its
        // pool.
        PoolableTracking.Detach(this, ref _poolableTracker);
        Pooler.Despawn(this);
    }
}
