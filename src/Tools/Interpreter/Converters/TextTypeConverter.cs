/*
 * Wraps a string in a Text literal and turns a Text literal back into a string.
 */
using System.ComponentModel;
using System.Globalization;

namespace Orvalis.Interpreter.Converters;

/// <summary>Strings to <see cref="Text"/> literals and back.</summary>
public sealed class TextTypeConverter : TypeConverter
{
    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) => sourceType == typeof(string);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        destinationType == typeof(string) || destinationType == typeof(Literal);

    /// <summary>
    /// The cast yields null for a non-string, so both null and other types become an empty Text
    /// without an exception.
    /// </summary>
    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object? value) =>
        new Text(value as string ?? string.Empty);

    /// <summary>
    /// A value that is not Text gives an empty string.
    /// </summary>
    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType) =>
        value is Text text ? text.ToString() : string.Empty;
}
