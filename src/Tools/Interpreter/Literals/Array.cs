/*
 * Wraps a private list filled once by a constructor, which copies the references out of the given
 * array. Items may still be unevaluated constructs, so a reader has to transform each one to get
 * its value.
 */
using System.Collections;

namespace Orvalis.Interpreter;

/// <summary>An ordered list of constructs; prints as "Array" and equals only itself.</summary>
public sealed class Array : Literal, IEnumerable<IConstruct>
{
    private readonly List<IConstruct> items;

    public Array(decimal[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        items = new List<IConstruct>(values.Length);
        foreach (var v in values) items.Add(new Number(v));
    }

    public Array(IConstruct[] constructs)
    {
        ArgumentNullException.ThrowIfNull(constructs);
        items = new List<IConstruct>(constructs);
    }

    public int Count => items.Count;

    public IConstruct this[int index] => items[index];

    public override string ToString() => "Array";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>
    /// The identity hash matches Equals: two arrays with the same items are different keys.
    /// </summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>
    /// Hands out the inner list itself and not a copy, so a change made through it changes this
    /// array.
    /// </summary>
    public static implicit operator List<IConstruct>(Array array) => array.items;

    public static implicit operator Array(IConstruct[] constructs) => new(constructs);

    /// <summary>
    /// Returning the list's struct enumerator lets a foreach over an Array run without allocating;
    /// the interface versions box it.
    /// </summary>
    public List<IConstruct>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<IConstruct> IEnumerable<IConstruct>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
