/*
 * Drives components through waking, enabling, starting, per-frame updates and destruction.
 * Activation walks an object tree and enables components, which wait in a start queue until
 * RunStarts calls Start and registers them in the update lists that Run goes through. Destruction
 * has two steps: objects are marked and unregistered at once, while OnDisable and OnDestroy wait
 * for FlushDestroyed. User code runs through Call and may enable, disable or destroy anything, so
 * state flags are set before each callback and checked again after it.
 */
namespace Engine.Runtime;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Scene;

/// <summary>Sends the component callbacks and keeps the per-frame lists of live components.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    internal readonly UpdateList Updates = new(UpdateKind.Update);
    internal readonly UpdateList LateUpdates = new(UpdateKind.LateUpdate);
    internal readonly UpdateList FixedUpdates = new(UpdateKind.FixedUpdate);
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _destroyed = new();
    /// <summary>
    /// Holds the batch being finished, so callbacks can add to the pending list while the batch is
    /// enumerated.
    /// </summary>
    private readonly List<EngineObject> _destroyedSwap = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int PendingDestroyCount => _destroyed.Count;

    // ---- activation ---------------------------------------------------------------------------

    public void Activate(SceneObject obj)
    {
        // The parent's state is not looked at here, so the caller must know that the parent is
        // active.
        if (obj.IsDestroyed || !obj.ActiveSelf) return;
        obj.ActiveInHierarchy = true;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            ActivateComponent(comps[i]);
            // A callback may have destroyed or deactivated this object; going on would enable
            // components under an inactive object.
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            Activate(child);
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        }
    }

    public void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so that enabling the component from inside its own Awake does
            // not send Awake twice.
            c.Awoken = true;
            Call(c, Callback.Awake);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.Live) Enable(c);
    }

    public void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        // Cleared before the callbacks, so they already see the object as inactive, and a nested
        // call for the same object returns at once.
        obj.ActiveInHierarchy = false;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Routines stop even on components that are not live, such as disabled ones.
            c.StopAllRoutines();
            if (c.Live) Disable(c);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Deactivate(children[i].SceneObject);
    }

    /// <summary>
    /// Awake may still be due here, for a component that was not activated through its object. Live
    /// guards against a second OnEnable.
    /// </summary>
    public void Enable(Component c)
    {
        if (c.Live || c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, Callback.Awake);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || !c.Enabled) return;
        }
        c.Live = true;
        Call(c, Callback.OnEnable);
        // OnEnable may have disabled or destroyed the component; it must then be neither queued
        // nor announced.
        if (!c.Live || c.IsDestroyed) return;
        // A component that has already had Start goes straight back into the update lists; a new
        // one is registered by RunStarts, so no update comes before Start.
        if (c.Started) Register(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        _runtime.RaiseComponentActivated(c);
    }

    public void Disable(Component c)
    {
        if (!c.Live) return;
        // Cleared first, so a Disable call made from OnDisable or from an event handler does
        // nothing.
        c.Live = false;
        Unregister(c);
        _runtime.RaiseComponentDeactivated(c);
        Call(c, Callback.OnDisable);
    }

    private void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate) Updates.Add(c);
        if (info.HasLateUpdate) LateUpdates.Add(c);
        if (info.HasFixedUpdate) FixedUpdates.Add(c);
    }

    private void Unregister(Component c)
    {
        Updates.Remove(c);
        LateUpdates.Remove(c);
        FixedUpdates.Remove(c);
    }

    // ---- frame phases -------------------------------------------------------------------------

    public void RunStarts()
    {
        // Count is read again on each turn, so components enabled by a Start callback are started
        // in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Reset even when the component is skipped, so one disabled before its Start can be
            // queued again by a later Enable.
            c.StartQueued = false;
            if (!c.Live || c.Started || c.IsDestroyed) continue;
            c.Started = true;
            Call(c, Callback.Start);
            // Start may have disabled the component. If it was disabled and enabled again, it is
            // already registered, and UpdateList.Add ignores the repeat.
            if (c.Live && !c.IsDestroyed) Register(c);
        }
        _startQueue.Clear();
    }

    public void Run(UpdateList list)
    {
        var items = list.Items;
        var kind = list.Kind == UpdateKind.Update ? Callback.Update
            : list.Kind == UpdateKind.LateUpdate ? Callback.LateUpdate : Callback.FixedUpdate;
        // Components added during the pass go to the end and run in it too. Removed ones become
        // null, so indices stay valid until Compact.
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            Call(c, kind);
        }
        list.Compact();
    }

    // ---- destruction --------------------------------------------------------------------------

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // The whole subtree is marked before anything else, so its components get no more updates,
        // though their last callbacks are still to come.
        MarkDestroyed(obj);
        obj.Transform.DetachFromParent();
        obj.NotifyHierarchyChanged();
        _destroyed.Add(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++) MarkDestroyed(comps[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }

    private void MarkDestroyed(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        c.StopAllRoutines();
        Unregister(c);
        // Live is left set on purpose: FinishDestroy reads it to decide whether OnDisable is owed.
        if (c.Live) _runtime.RaiseComponentDeactivated(c);
        c.CancelLifetime();
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // An object cannot do without its transform, so destroying that destroys the whole object.
        if (c is Transform)
        {
            Destroy(c.SceneObject);
            return;
        }
        MarkDestroyed(c);
        c.SceneObject.RemoveComponentRaw(c);
        _destroyed.Add(c);
    }

    /// <summary>Sends OnDisable/OnDestroy to everything destroyed this frame (and during these callbacks).</summary>
    public void FlushDestroyed()
    {
        var guard = 0;
        // Callbacks may destroy more objects, which the next round picks up. After 64 rounds the
        // rest stays queued for a later flush, so a chain of destruction cannot hang the frame.
        while (_destroyed.Count > 0 && guard++ < 64)
        {
            _destroyedSwap.Clear();
            _destroyedSwap.AddRange(_destroyed);
            _destroyed.Clear();
            foreach (var o in _destroyedSwap)
            {
                if (o is SceneObject so) FinishDestroy(so);
                else if (o is Component c) FinishDestroy(c);
            }
        }
        _destroyedSwap.Clear();
    }

    private void FinishDestroy(SceneObject obj)
    {
        obj.ActiveInHierarchy = false;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++) FinishDestroy(comps[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) FinishDestroy(children[i].SceneObject);
    }

    private void FinishDestroy(Component c)
    {
        if (c.Live)
        {
            c.Live = false;
            Call(c, Callback.OnDisable);
        }
        // A component that never woke gets no OnDestroy. Clearing the flag keeps a second visit
        // from sending it again.
        if (c.Awoken)
        {
            c.Awoken = false;
            Call(c, Callback.OnDestroy);
        }
    }

    // ---- application hooks --------------------------------------------------------------------

    public void Broadcast(Callback callback, bool flag)
    {
        foreach (var scene in _runtime.Scenes.Loaded)
            foreach (var root in scene.GetRootObjects())
                BroadcastTree(root, callback, flag);
    }

    private void BroadcastTree(SceneObject obj, Callback callback, bool flag)
    {
        if (!obj.ActiveInHierarchy) return;
        // Copied, because a callback may add or remove components; Live is tested just before each
        // call, so one disabled meanwhile is skipped.
        var comps = obj.ComponentList.ToArray();
        foreach (var c in comps)
            if (c.Live) Call(c, callback, flag);
        foreach (var child in obj.Transform.Children.ToArray()) BroadcastTree(child.SceneObject, callback, flag);
    }

    // ---- calling ------------------------------------------------------------------------------

    private static readonly string[] CallbackNames = Enum.GetNames<Callback>();

    /// <summary>
    /// Runs one callback with the component as current owner. An exception is logged and goes no
    /// further, so one failing component does not stop the others.
    /// </summary>
    public void Call(Component c, Callback callback, bool flag = false)
    {
        var meter = _runtime.AllocationMeter;
        meter?.Enter(CallbackNames[(int)callback], c.GetType());
        // Callbacks nest, for example when an Update enables another component, so the outer owner
        // is put back afterwards.
        var previous = _runtime.CurrentOwner;
        _runtime.CurrentOwner = c;
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.Update: c.Update(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.FixedUpdate: c.FixedUpdate(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
                case Callback.OnApplicationFocus: c.OnApplicationFocus(flag); break;
                case Callback.OnApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
        finally
        {
            _runtime.CurrentOwner = previous;
            meter?.Exit();
        }
    }
}

/// <summary>
/// The values index CallbackNames, so they must stay consecutive from zero.
/// </summary>
internal enum Callback
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationFocus,
    OnApplicationQuit,
}

internal enum UpdateKind
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>An ordered list of live components with O(1) removal (holes are compacted after each pass).</summary>
internal sealed class UpdateList
{
    public readonly List<Component?> Items = new();
    public readonly UpdateKind Kind;
    /// <summary>
    /// Number of null entries in Items since the last Compact.
    /// </summary>
    private int _holes;

    public UpdateList(UpdateKind kind) => Kind = kind;

    public int Count => Items.Count - _holes;

    /// <summary>
    /// Returns the component's own index field for this kind by reference, so callers can write it.
    /// A negative value means not listed.
    /// </summary>
    private ref int Slot(Component c)
    {
        switch (Kind)
        {
            case UpdateKind.Update: return ref c.UpdateSlot;
            case UpdateKind.LateUpdate: return ref c.LateUpdateSlot;
            default: return ref c.FixedUpdateSlot;
        }
    }

    public void Add(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot >= 0) return;
        slot = Items.Count;
        Items.Add(c);
    }

    public void Remove(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot < 0) return;
        // Leaves a hole instead of shifting, so other slots stay right and a running pass skips
        // nobody. Removing B from A, B, C leaves A, null, C.
        Items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>
    /// Closes the holes in order and rewrites the moved slots: A, null, C becomes A, C, with C's
    /// slot going from 2 to 1. It must not run while Items is being walked by index.
    /// </summary>
    public void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < Items.Count; read++)
        {
            var c = Items[read];
            if (c is null) continue;
            Items[write] = c;
            Slot(c) = write;
            write++;
        }
        Items.RemoveRange(write, Items.Count - write);
        _holes = 0;
    }
}
