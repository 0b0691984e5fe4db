/*
 * Wraps a bool in the interpreter's Boolean literal and unwraps it again, with type checks that
 * callers can ask first.
 */
using System.ComponentModel;
using System.Globalization;

namespace Orvalis.Interpreter.Converters;

/// <summary>Truth values to <see cref="Boolean"/> literals and back.</summary>
public sealed class BooleanTypeConverter : TypeConverter
{
    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) => sourceType == typeof(bool);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        destinationType == typeof(Boolean) || destinationType == typeof(Literal);

    /// <summary>
    /// Null fails the pattern just as a wrong type does, so it throws too, with "null" in the
    /// message.
    /// </summary>
    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object value) =>
        value is bool b ? new Boolean(b) : throw new InvalidCastException($"Cannot convert {value?.GetType().Name ?? "null"} to Boolean.");

    /// <summary>
    /// A value that is not a Boolean literal, null included, gives false instead of an exception.
    /// </summary>
    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType) =>
        value is Boolean literal && literal.Value;
}
