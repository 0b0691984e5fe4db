/*
 * Wraps a System.DateTime in the interpreter's own DateTime literal and unwraps it again; the bare
 * name means the literal here, so the platform type is written in full.
 */
using System.ComponentModel;
using System.Globalization;

namespace Orvalis.Interpreter.Converters;

/// <summary>Date-times to <see cref="DateTime"/> literals and back.</summary>
public sealed class DateTimeTypeConverter : TypeConverter
{
    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) => sourceType == typeof(System.DateTime);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        destinationType == typeof(DateTime) || destinationType == typeof(Literal);

    /// <summary>
    /// Null does not match the pattern and throws like a wrong type.
    /// </summary>
    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object value) =>
        value is System.DateTime date
            ? new DateTime(date)
            : throw new InvalidCastException($"Cannot convert {value?.GetType().Name ?? "null"} to DateTime.");

    /// <summary>
    /// Anything but a DateTime literal gives DateTime.MinValue, not an exception.
    /// </summary>
    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType) =>
        value is DateTime literal ? literal.Value : default(System.DateTime);
}
