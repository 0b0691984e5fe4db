using System.Collections;

namespace Orvalis.Interpreter;

/// <summary>
/// A cursor with one element of look-ahead. The type's default value marks the end, so a character with code 0
/// ends a walk over text there.
/// </summary>
public sealed class PeekableEnumerator<T> : IEnumerator<T>
{
    private readonly IEnumerator<T> peekingEnumerator;
    private T current = default!;
    private T peeked;

    public PeekableEnumerator(IEnumerable<T> sequence)
    {
        peekingEnumerator = sequence.GetEnumerator();
        peeked = peekingEnumerator.MoveNext() ? peekingEnumerator.Current : default!;
    }

    public T Current => current;

    object? IEnumerator.Current => current;

    /// <summary>The next element (the default value past the end).</summary>
    public T Peek => peeked;

    /// <summary>Whether there is a next element; always true for value types such as characters.</summary>
    public bool CanPeek => peeked is not null;

    public bool MoveNext()
    {
        current = peeked;
        if (EqualityComparer<T>.Default.Equals(current, default!)) return false;
        peeked = peekingEnumerator.MoveNext() ? peekingEnumerator.Current : default!;
        return true;
    }

    public void Reset()
    {
        peekingEnumerator.Reset();
        peeked = peekingEnumerator.MoveNext() ? peekingEnumerator.Current : default!;
    }

    public void Dispose() => peekingEnumerator.Dispose();
}
