/*
 * Serves as the base for behaviours attached to a scene object, holding the enabled flag, the
 * started routines and the bookkeeping the runtime schedules callbacks with. A change of Enabled
 * reaches the lifecycle service only while the owning object is active in the hierarchy. Started
 * routines are listed here as well as tracked by the runtime, so one call can stop them together.
 * The callbacks are empty virtuals, and TypeInfo records which per-frame ones a concrete type
 * overrides.
 */
using System.Collections;

namespace Engine.Scene;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Runtime;
using Engine.Time;

/// <summary>Behaviour attached to a <see cref="SceneObject"/>, with the engine's lifecycle callbacks.</summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private CancellationTokenSource? _lifetime;
    internal List<Routine>? Routines;

    // Lifecycle bookkeeping, owned by the runtime.
    internal bool Awoken;
    internal bool Started;
    internal bool Live;           // OnEnable sent and OnDisable not yet
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal ComponentTypeInfo? TypeInfoCache;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        // Reads as empty, and ignores writes, until SceneObject is set; Transform and Tag have no
        // such guard and need an attached component.
        get => SceneObject?.Name ?? "";
        set { if (SceneObject is not null) SceneObject.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>Whether the component takes part in the frame (its object must also be active).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // The flag is already stored at this point, so a change made while the object is
            // inactive is remembered without asking for a callback.
            if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy) return;
            if (value) Runtime.Current.Lifecycle.Enable(this);
            else Runtime.Current.Lifecycle.Disable(this);
        }
    }

    /// <summary>
    /// Differs from Enabled: a component enabled on an object that was never active has not been
    /// sent OnEnable, so this is false.
    /// </summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    /// <summary>Cancelled when the component is destroyed.</summary>
    public CancellationToken Lifetime
    {
        get
        {
            if (_lifetime is null)
            {
                _lifetime = new CancellationTokenSource();
                // The source is created on first request, so a token first asked for after
                // destruction has to be cancelled here or its holder would wait forever.
                if (IsDestroyed) _lifetime.Cancel();
            }
            return _lifetime.Token;
        }
    }

    internal void CancelLifetime()
    {
        // Cancel runs the registered callbacks at once and gathers their exceptions into an
        // AggregateException; logging it keeps a failing callback from interrupting the caller.
        // Without a requested token there is nothing to cancel.
        try { _lifetime?.Cancel(); }
        catch (AggregateException e) { Log.Exception(e, this); }
    }

    internal ComponentTypeInfo TypeInfo => TypeInfoCache ??= ComponentTypeInfo.Of(GetType());

    // Lifecycle, called by the runtime. Override as `protected override`.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }

    // Queries on the owning object.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine: its first step runs now, before the handle is returned.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var handle = new Routine(this, routine);
        // Enabled is not tested, so a disabled component on an active object may still start
        // routines. On refusal the caller gets a stopped handle, not null.
        if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a routine on inactive {this}", this);
            handle.Stop();
            return handle;
        }
        (Routines ??= new List<Routine>()).Add(handle);
        Runtime.Current.Routines.Track(handle);
        // Runs after the handle is listed and tracked, so a first step that calls StopAllRoutines
        // reaches this routine too.
        handle.Advance();
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        // Walks backwards so that an entry removed through ForgetRoutine during Stop shifts only
        // the ones already visited: with three routines, removing index 2 leaves 1 and 0 in place.
        for (var i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => Routines?.Remove(r);

    public override string ToString() => $"{Name} ({GetType().ShortName()})";
}
