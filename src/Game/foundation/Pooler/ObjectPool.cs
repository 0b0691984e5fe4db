/*
 * Recycles plain objects through a stack: Get pops the object released last or creates one, and
 * Release runs the release action before pushing it back.
 */
using Engine;

namespace Vantrel.Utils;

/// <summary>A stack of released plain objects handed out again, with optional get and release actions.</summary>
public class ObjectPool<T> where T : class, new()
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>How many objects this pool has created.</summary>
    public int countAll { get; private set; }

    public int countInactive => m_Stack.Count;

    /// <summary>
    /// Derived, not tracked: with 3 created and 1 on the stack, 2 are out.
    /// </summary>
    public int countActive => countAll - countInactive;

    public T Get()
    {
        T element;
        if (m_Stack.Count > 0) element = m_Stack.Pop();
        else
        {
            element = new T();
            countAll++;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        // The check compares only with the object released last, so a caller must give each object
        // back once.
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
