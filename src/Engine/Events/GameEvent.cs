namespace Engine;

/// <summary>A listener bound in content: a target object, a component type, a method or property, an optional constant.</summary>
public sealed class PersistentListener
{
    public SceneObject? Target;
    public string? ComponentType;
    public string Method = "";
    public object? Argument;
    public bool HasArgument;

    internal Action<object?[]>? Bound;
}

/// <summary>Base of the typed events: runtime listeners plus the persistent listeners content binds.</summary>
public abstract class GameEventBase
{
    public readonly List<PersistentListener> PersistentListeners = new();

    public int PersistentListenerCount => PersistentListeners.Count;

    protected void InvokePersistent(object?[] args)
    {
        for (var i = 0; i < PersistentListeners.Count; i++)
        {
            var l = PersistentListeners[i];
            if (!l.Target.IsAlive()) continue;
            try
            {
                PersistentInvoker.Invoke(l, args);
            }
            catch (Exception e)
            {
                Log.Exception(e, l.Target);
            }
        }
    }
}

/// <summary>An event without argument; raises over a snapshot of its listeners.</summary>
public class GameEvent : GameEventBase
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action listener) { _dirty |= _listeners.Remove(listener); }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (PersistentListeners.Count > 0) InvokePersistent(Array.Empty<object?>());
    }
}

/// <summary>An event with one argument.</summary>
public class GameEvent<T> : GameEventBase
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action<T> listener) { _dirty |= _listeners.Remove(listener); }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (PersistentListeners.Count > 0) InvokePersistent(new object?[] { value });
    }
}

/// <summary>An event with two arguments.</summary>
public class GameEvent<T1, T2> : GameEventBase
{
    private readonly List<Action<T1, T2>> _listeners = new();
    private Action<T1, T2>[] _snapshot = Array.Empty<Action<T1, T2>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action<T1, T2> listener) { _dirty |= _listeners.Remove(listener); }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T1 a, T2 b)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](a, b); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (PersistentListeners.Count > 0) InvokePersistent(new object?[] { a, b });
    }
}
