/*
 * Wraps a bool as a literal whose comparison and logic operators give Boolean again, so their
 * results can serve as values in the tree. Conversions to and from bool let it stand in ordinary
 * C# conditions.
 */
namespace Orvalis.Interpreter;

/// <summary>A truth value; prints as "True" or "False".</summary>
public sealed class Boolean : Literal
{
    internal static readonly Boolean True = new(true);
    internal static readonly Boolean False = new(false);

    private readonly bool value;

    public Boolean(bool value) => this.value = value;

    public bool Value => value;

    internal static Boolean Of(bool value) => value ? True : False;

    public override string ToString() => value ? "True" : "False";

    public override bool Equals(object? obj) => obj is Boolean other && value == other.value;

    public override int GetHashCode() => value.GetHashCode();

    public static implicit operator bool(Boolean b) => b.value;

    /// <summary>
    /// Makes a new object, unlike Of, so compare values and not references to True or False.
    /// </summary>
    public static implicit operator Boolean(bool value) => new(value);

    /// <summary>
    /// A null on either side gives False, even when both are null; test for null with "is null" and
    /// not with ==.
    /// </summary>
    public static Boolean AreEqual(Boolean? a, Boolean? b) => a is not null && b is not null && a.value == b.value ? True : False;

    public static Boolean operator ==(Boolean? a, Boolean? b) => AreEqual(a, b);

    /// <summary>
    /// Follows from AreEqual, so two nulls count as different.
    /// </summary>
    public static Boolean operator !=(Boolean? a, Boolean? b) => !AreEqual(a, b);

    public static Boolean operator !(Boolean b) => Of(!b.value);

    public static Boolean operator &(Boolean a, Boolean b) => Of(a.value & b.value);

    public static Boolean operator |(Boolean a, Boolean b) => Of(a.value | b.value);

    /// <summary>
    /// Together with operator false and the &amp; and | above, this lets &amp;&amp; and || work on
    /// Boolean and skip the right side when the left decides.
    /// </summary>
    public static bool operator true(Boolean b) => b.value;

    public static bool operator false(Boolean b) => !b.value;
}
