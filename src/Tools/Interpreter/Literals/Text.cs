/*
 * Wraps a string for the interpreter, turning null into an empty text at construction. Equals,
 * AreEqual and the operators == and != all rest on Same, and the hash code follows the same
 * culture rules.
 */
using System.Globalization;

namespace Orvalis.Interpreter;

/// <summary>A string value; equality is the invariant culture's case-sensitive comparison.</summary>
public sealed class Text : Literal
{
    private readonly string value;

    public Text(string value) => this.value = value ?? string.Empty;

    public int Length => value.Length;

    public override string ToString() => value;

    public override bool Equals(object? obj) => obj is Text other && Same(value, other.value);

    /// <summary>
    /// Must match the comparison in Same: strings with different characters can be equal by
    /// culture, and equal texts need equal hash codes.
    /// </summary>
    public override int GetHashCode() => StringComparer.InvariantCulture.GetHashCode(value);

    public static implicit operator string(Text text) => text.value;

    public static implicit operator Text(string value) => new(value);

    public static Boolean AreEqual(Text? a, Text? b) => a is not null && b is not null && Same(a.value, b.value) ? Boolean.True : Boolean.False;

    public static Boolean operator ==(Text? a, Text? b) => AreEqual(a, b);

    public static Boolean operator !=(Text? a, Text? b) => !AreEqual(a, b);

    /// <summary>
    /// A null operand counts as empty, so null + "a" gives "a".
    /// </summary>
    public static Text operator +(Text? a, Text? b) => new((a?.value ?? "") + (b?.value ?? ""));

    private static bool Same(string a, string b) => string.Compare(a, b, CultureInfo.InvariantCulture, CompareOptions.None) == 0;
}
