/*
 * Wraps one decimal as an interpreter value for operators such as AddOperator to compute with.
 * Each arithmetic operator builds a new Number from the two wrapped values and leaves its operands
 * unchanged. Comparisons return the interpreter's Boolean rather than bool, so they can be the
 * result of an expression.
 */
using System.Globalization;

namespace Orvalis.Interpreter;

/// <summary>A decimal number; read and written with the invariant culture, so "1.5" means the same on every machine.</summary>
public sealed class Number : Literal
{
    private readonly decimal value;

    public Number(decimal value) => this.value = value;

    public decimal Value => value;

    /// <summary>Reads a number: surrounding white space, a leading or trailing sign, "." and "," group separators.</summary>
    public static Number Parse(string text) => new(decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture));

    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);

    public string ToString(string format) => value.ToString(format, CultureInfo.InvariantCulture);

    public override bool Equals(object? obj) => obj is Number other && value == other.value;

    /// <summary>
    /// Equal decimals hash alike whatever their scale, so 1.0 and 1.00, which Equals treats as the
    /// same, share a hash code.
    /// </summary>
    public override int GetHashCode() => value.GetHashCode();

    public static implicit operator decimal(Number number) => number.value;

    public static explicit operator double(Number number) => (double)number.value;

    public static implicit operator Number(decimal value) => new(value);

    /// <summary>Rounded to 15 significant digits; not-a-number, the infinities and huge values fail with an overflow.</summary>
    public static explicit operator Number(double value) => new((decimal)value);

    public static implicit operator Number(int value) => new(value);

    /// <summary>
    /// Null equals nothing here, not even another null. The tests use "is not null" because == is
    /// overloaded and returns a Boolean.
    /// </summary>
    public static Boolean AreEqual(Number? a, Number? b) => a is not null && b is not null && a.value == b.value ? Boolean.True : Boolean.False;

    public static Boolean operator ==(Number? a, Number? b) => AreEqual(a, b);

    public static Boolean operator !=(Number? a, Number? b) => !AreEqual(a, b);

    /// <summary>
    /// A sum outside decimal's range throws an OverflowException; it does not wrap around.
    /// </summary>
    public static Number operator +(Number a, Number b) => new(a.value + b.value);

    public static Number operator -(Number a, Number b) => new(a.value - b.value);

    public static Number operator *(Number a, Number b) => new(a.value * b.value);

    /// <summary>
    /// A zero divisor throws a DivideByZeroException, and 1 / 3 is rounded to the digits a decimal
    /// can hold.
    /// </summary>
    public static Number operator /(Number a, Number b) => new(a.value / b.value);

    public static Number operator %(Number a, Number b) => new(a.value % b.value);

    public static Boolean operator >(Number a, Number b) => Boolean.Of(a.value > b.value);

    public static Boolean operator >=(Number a, Number b) => Boolean.Of(a.value >= b.value);

    public static Boolean operator <(Number a, Number b) => Boolean.Of(a.value < b.value);

    public static Boolean operator <=(Number a, Number b) => Boolean.Of(a.value <= b.value);
}
