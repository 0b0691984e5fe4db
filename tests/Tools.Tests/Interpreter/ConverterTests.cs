/*
 * Pins how the interpreter's type converters move values between .NET types and literals. The
 * converters differ on input they do not handle: the Boolean and date ones throw when converting
 * from a foreign value, the text one gives an empty text, and when converting to a .NET type they
 * fall back to a default value instead of throwing.
 */
using Orvalis.Interpreter;
using Orvalis.Interpreter.Converters;
using Boolean = Orvalis.Interpreter.Boolean;
using DateTime = Orvalis.Interpreter.DateTime;

namespace Tools.Tests.Interpreter;

public class ConverterTests
{
    [Fact]
    public void Boolean_converter_turns_truth_values_into_literals_and_back()
    {
        var c = new BooleanTypeConverter();
        Assert.True(c.CanConvertFrom(typeof(bool)));
        Assert.True(c.CanConvertTo(typeof(Boolean)));
        Assert.True(c.CanConvertTo(typeof(Literal)));
        Assert.True(((Boolean)c.ConvertFrom(true)!).Value);
        Assert.False(((Boolean)c.ConvertFrom(false)!).Value);
        // A text that reads "true" is refused, as nothing is parsed on the way in.
        Assert.Throws<InvalidCastException>(() => c.ConvertFrom(new Text("true")));
        Assert.Equal(true, c.ConvertTo(new Boolean(true), typeof(bool)));
        // In this direction a foreign literal gives false without an exception, even when its text
        // is "True".
        Assert.Equal(false, c.ConvertTo(new Text("True"), typeof(bool)));
    }

    [Fact]
    public void Date_converter_makes_literals_and_gives_the_zero_date_for_others()
    {
        var c = new DateTimeTypeConverter();
        var when = new System.DateTime(2024, 5, 6, 7, 8, 9);
        Assert.True(c.CanConvertFrom(typeof(System.DateTime)));
        Assert.True(c.CanConvertTo(typeof(DateTime)));
        Assert.Equal(when, ((DateTime)c.ConvertFrom(when)!).Value);
        Assert.Throws<InvalidCastException>(() => c.ConvertFrom("2024-05-06"));
        Assert.Equal(when, c.ConvertTo(new DateTime(when), typeof(System.DateTime)));
        // A number is not read as a date; it gives the default date.
        Assert.Equal(default(System.DateTime), c.ConvertTo(new Number(3), typeof(System.DateTime)));
    }

    [Theory]
    [InlineData(typeof(int), 2)]
    [InlineData(typeof(decimal), "2.9")]
    [InlineData(typeof(double), 2.9)]
    [InlineData(typeof(Literal), 2.9)]
    [InlineData(typeof(string), 2.9)]
    public void Number_converter_gives_each_destination_its_form(Type destination, object expected)
    {
        var c = new NumberTypeConverter();
        var value = c.ConvertTo(null, null, new Number(2.9m), destination);
        // Attribute arguments cannot be decimals, so the decimal case passes its expected value as
        // a string, parsed here with the invariant culture: "2.9" becomes 2.9m. The Literal and
        // string destinations are both expected to give the double 2.9.
        var want = expected is string s ? decimal.Parse(s, System.Globalization.CultureInfo.InvariantCulture) : expected;
        Assert.Equal(want, value);
    }

    [Fact]
    public void Number_converter_edges()
    {
        var c = new NumberTypeConverter();
        Assert.True(c.CanConvertFrom(typeof(Number)));
        Assert.True(c.CanConvertTo(typeof(Literal)));
        Assert.False(c.CanConvertTo(typeof(float)));
        // The text "5" gives 0, not 5, because texts are not parsed.
        Assert.Equal(0, c.ConvertTo(null, null, new Text("5"), typeof(int)));
        // Conversion to int cuts towards zero: -2.9 gives -2, where a floor would give -3.
        Assert.Equal(-2, c.ConvertTo(null, null, new Number(-2.9m), typeof(int)));
        // 3,000,000,000 is above the int maximum of 2,147,483,647 and must throw rather than wrap.
        Assert.Throws<OverflowException>(() => c.ConvertTo(null, null, new Number(3e9m), typeof(int)));
        Assert.Equal(0m, ((Number)c.ConvertFrom(null, null, null!)!).Value);
        Assert.Equal(4.5m, ((Number)c.ConvertFrom(4.5m)!).Value);
        // A decimal 4.5 is accepted just above, but a double is refused.
        Assert.Throws<InvalidCastException>(() => c.ConvertFrom(4.5));
    }

    [Fact]
    public void Text_converter_turns_strings_into_literals_and_others_into_empty()
    {
        var c = new TextTypeConverter();
        Assert.True(c.CanConvertFrom(typeof(string)));
        Assert.True(c.CanConvertTo(typeof(Literal)));
        Assert.Equal("hi", c.ConvertFrom("hi")!.ToString());
        // The number 12 becomes an empty text, not "12", and null does the same.
        Assert.Equal("", c.ConvertFrom(12)!.ToString());
        Assert.Equal("", c.ConvertFrom(null, null, null!)!.ToString());
        Assert.Equal("hi", c.ConvertTo(new Text("hi"), typeof(string)));
        Assert.Equal("", c.ConvertTo(new Boolean(true), typeof(string)));
    }
}
