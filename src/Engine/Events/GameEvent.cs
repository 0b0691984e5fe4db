namespace Engine.Events;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Scene;

/// <summary>A listener bound in content: a target object, a component type, a method or property, an optional constant.</summary>
public sealed class PersistentListener
{
    public SceneObject? Target;
    public string? ComponentType;
    public string Method = "";
    public object? Argument;
    public bool HasArgument;

    internal Action<object?[]>? Bound;

    // The member the last call found, kept while the target's type and the call's shape stay the same.
    internal Type? CachedType;
    internal bool CachedTakesNothing;
    internal int CachedArgCount = -1;
    internal System.Reflection.MethodInfo? CachedMethod;
    internal System.Reflection.PropertyInfo? CachedProperty;
    internal object?[]? CachedArguments;
}

/// <summary>Base of the typed events: runtime listeners plus the persistent listeners content binds.</summary>
public abstract class GameEventBase
{
    // Made when content binds the first listener: most events made at play have none.
    private List<PersistentListener>? _persistent;

    public List<PersistentListener> PersistentListeners => _persistent ??= new List<PersistentListener>();

    public int PersistentListenerCount => _persistent?.Count ?? 0;

    /// <summary>The content-bound listeners, or none without making the list.</summary>
    internal List<PersistentListener>? PersistentListenersIfAny => _persistent;

    protected void InvokePersistent(object?[] args)
    {
        var persistent = _persistent;
        if (persistent is null) return;
        for (var i = 0; i < persistent.Count; i++)
        {
            var l = persistent[i];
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

/// <summary>
/// The listeners an event calls, copied when they changed. The copy is refilled in place unless a call is under way
/// (which keeps iterating its own copy), so steady adding and removing allocates nothing.
/// </summary>
internal struct ListenerSnapshot<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _items;
    private int _count;
    private int _depth;

    /// <summary>Takes a fresh copy when the listeners changed and returns the copy to iterate and its length.</summary>
    public TDelegate[] Take(List<TDelegate>? listeners, ref bool dirty, out int count)
    {
        _items ??= Array.Empty<TDelegate>();
        if (dirty)
        {
            dirty = false;
            var n = listeners?.Count ?? 0;
            if (_depth > 0 || _items.Length < n) _items = new TDelegate[Math.Max(n, _depth > 0 ? n : _items.Length * 2)];
            listeners?.CopyTo(_items);
            if (_count > n) Array.Clear(_items, n, Math.Min(_count, _items.Length) - n);
            _count = n;
        }
        count = _count;
        _depth++;
        return _items;
    }

    public void Release() => _depth--;

    public bool Raising => _depth > 0;

    /// <summary>Moves another snapshot's room here, emptied; the other starts again with none.</summary>
    public void TakeRoom(ref ListenerSnapshot<TDelegate> other)
    {
        if (other._items is { Length: > 0 } items && (_items is null || _items.Length < items.Length))
        {
            Array.Clear(items);
            _items = items;
            _count = 0;
        }
        other = default;
    }

    /// <summary>Makes room for this many listeners while nothing iterates, so a first raise in play copies into place.</summary>
    public void Reserve(int count)
    {
        if (_depth == 0 && (_items is null || _items.Length < count))
            _items = new TDelegate[Math.Max(count, (_items?.Length ?? 0) * 2)];
    }
}

/// <summary>
/// An event's runtime listeners and the copy it raises over. The list is made with the first listener, or taken over
/// from an event that has none left.
/// </summary>
internal struct ListenerSet<TDelegate> where TDelegate : Delegate
{
    private List<TDelegate>? _list;
    private ListenerSnapshot<TDelegate> _snapshot;
    private bool _dirty;

    public readonly int Count => _list?.Count ?? 0;

    public void Add(TDelegate listener)
    {
        (_list ??= new List<TDelegate>()).Add(listener);
        _dirty = true;
        _snapshot.Reserve(_list.Count);
    }

    public void Remove(TDelegate listener)
    {
        if (_list is not null) _dirty |= _list.Remove(listener);
    }

    public void Clear()
    {
        _list?.Clear();
        _dirty = true;
    }

    /// <summary>Takes over another set's emptied room; nothing is taken while either has listeners or raises.</summary>
    public void TakeRoomFrom(ref ListenerSet<TDelegate> other)
    {
        if (other._list is not { Count: 0 } room || _list is { Count: > 0 } || other._snapshot.Raising || _snapshot.Raising) return;
        _list = room;
        other._list = null;
        _snapshot.TakeRoom(ref other._snapshot);
        _dirty = true;
        other._dirty = false;
    }

    /// <summary>The copy to raise over and its length; pair with <see cref="Release"/>.</summary>
    public TDelegate[] Take(out int count) => _snapshot.Take(_list, ref _dirty, out count);

    public void Release() => _snapshot.Release();
}

/// <summary>An event without argument; raises over a snapshot of its listeners.</summary>
public class GameEvent : GameEventBase
{
    private ListenerSet<Action> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Takes over the room of an event left without listeners (one of a destroyed part whose successor this is), so the
    /// first listeners here add and raise without growing anything; nothing is taken while either has listeners or raises.
    /// </summary>
    public void TakeRoomFrom(GameEvent other)
    {
        if (!ReferenceEquals(other, this)) _listeners.TakeRoomFrom(ref other._listeners);
    }

    public void Invoke()
    {
        var snapshot = _listeners.Take(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { snapshot[i](); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _listeners.Release();
        }
        if (PersistentListenerCount > 0) InvokePersistent(Array.Empty<object?>());
    }
}

/// <summary>An event with one argument.</summary>
public class GameEvent<T> : GameEventBase
{
    private ListenerSet<Action<T>> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Takes over the room of an event left without listeners (one of a destroyed part whose successor this is), so the
    /// first listeners here add and raise without growing anything; nothing is taken while either has listeners or raises.
    /// </summary>
    public void TakeRoomFrom(GameEvent<T> other)
    {
        if (!ReferenceEquals(other, this)) _listeners.TakeRoomFrom(ref other._listeners);
    }

    public void Invoke(T value)
    {
        var snapshot = _listeners.Take(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { snapshot[i](value); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _listeners.Release();
        }
        if (PersistentListenerCount == 0) return;
        var args = EventArguments.Rent(1);
        args[0] = EventArguments.Box(value);
        try { InvokePersistent(args); }
        finally { EventArguments.Return(args); }
    }
}

/// <summary>An event with two arguments.</summary>
public class GameEvent<T1, T2> : GameEventBase
{
    private ListenerSet<Action<T1, T2>> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Takes over the room of an event left without listeners (one of a destroyed part whose successor this is), so the
    /// first listeners here add and raise without growing anything; nothing is taken while either has listeners or raises.
    /// </summary>
    public void TakeRoomFrom(GameEvent<T1, T2> other)
    {
        if (!ReferenceEquals(other, this)) _listeners.TakeRoomFrom(ref other._listeners);
    }

    public void Invoke(T1 a, T2 b)
    {
        var snapshot = _listeners.Take(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { snapshot[i](a, b); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _listeners.Release();
        }
        if (PersistentListenerCount == 0) return;
        var args = EventArguments.Rent(2);
        args[0] = EventArguments.Box(a);
        args[1] = EventArguments.Box(b);
        try { InvokePersistent(args); }
        finally { EventArguments.Return(args); }
    }
}

/// <summary>Argument arrays for persistent listeners, reused (an event raised from inside a listener takes another).</summary>
internal static class EventArguments
{
    private static readonly Stack<object?[]> One = new(), Two = new();
    private static readonly object True = true, False = false;

    public static object?[] Rent(int length)
    {
        var spare = length == 1 ? One : Two;
        return spare.Count > 0 ? spare.Pop() : new object?[length];
    }

    public static void Return(object?[] args)
    {
        Array.Clear(args);
        (args.Length == 1 ? One : Two).Push(args);
    }

    // Counts and indices that content-wired events carry: each small int is boxed once, on first use.
    private const int SmallIntMin = -128, SmallIntMax = 1023;
    private static readonly object?[] SmallInts = new object?[SmallIntMax - SmallIntMin + 1];

    /// <summary>The value as an object; the two booleans and the small ints are boxed once.</summary>
    public static object? Box<T>(T value)
    {
        if (typeof(T) == typeof(bool)) return (bool)(object)value! ? True : False;
        if (typeof(T) == typeof(int))
        {
            var i = (int)(object)value!;
            if (i is >= SmallIntMin and <= SmallIntMax) return SmallInts[i - SmallIntMin] ??= i;
        }
        return value is bool b ? (b ? True : False) : value;
    }
}
