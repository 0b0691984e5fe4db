/*
 * Turns decimals into Number literals, and Number literals into int, decimal or double.
 */
using System.ComponentModel;
using System.Globalization;

namespace Orvalis.Interpreter.Converters;

/// <summary>Decimals to <see cref="Number"/> literals, and numbers to whole numbers, decimals or doubles.</summary>
public sealed class NumberTypeConverter : TypeConverter
{
    private readonly List<Type> _supportedTypes = new() { typeof(int), typeof(double), typeof(decimal), typeof(Literal) };

    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) => sourceType == typeof(Number);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        destinationType is not null && _supportedTypes.Contains(destinationType);

    /// <summary>
    /// Null counts as zero, but other numeric types are refused: a boxed int throws and must be
    /// made a decimal first.
    /// </summary>
    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object? value) => value switch
    {
        null => new Number(0m),
        decimal d => new Number(d),
        _ => throw new InvalidCastException($"Cannot convert {value.GetType().Name} to Number."),
    };

    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType)
    {
        var d = value is Number number ? number.Value : 0m;
        // ToInt32 cuts towards zero, so 2.9 gives 2 and -2.9 gives -2, and it throws
        // OverflowException outside the int range.
        if (destinationType == typeof(int)) return decimal.ToInt32(d);
        if (destinationType == typeof(decimal)) return d;
        // Double holds fewer digits than decimal, so long values may be rounded.
        return (double)d;
    }
}
