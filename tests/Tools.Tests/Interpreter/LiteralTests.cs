/*
 * Pins the behaviour of the literal types: how values compute and print, that the machine's
 * culture has no influence, which exceptions out-of-range arithmetic raises, and how equality and
 * casts work. The first tests go through expression texts with Eval; the later ones build literals
 * in C# to reach operators, nulls and constructors that a text cannot express.
 */
using System.Globalization;
using Orvalis.Interpreter;
using Boolean = Orvalis.Interpreter.Boolean;
using DateTime = Orvalis.Interpreter.DateTime;

namespace Tools.Tests.Interpreter;

using Engine = Orvalis.Interpreter.Engine;

public class LiteralTests
{
    /// <summary>
    /// Numbers keep their decimal scale, so 1.5 + 1.5 prints 3.0, yet equality ignores it. The
    /// remainder takes the sign of the left operand. An array prints as its type name. A number
    /// added to or taken from a date counts days: 0.5 is twelve hours, and 0.0000001 is about 8.6
    /// milliseconds, too little to change the printed second.
    /// </summary>
    [Theory]
    [InlineData("1.50", "1.50")]
    [InlineData("1.5 + 1.5", "3.0")]
    [InlineData("1 / 3", "0.3333333333333333333333333333")]
    [InlineData("7 % 3", "1")]
    [InlineData("-7 % 3", "-1")]
    [InlineData("0.1 + 0.2 = 0.3", "True")]
    [InlineData("1.50 = 1.5", "True")]
    [InlineData("'a' = 'A'", "False")]
    [InlineData("true", "True")]
    [InlineData("Array(1, 'x')", "Array")]
    [InlineData("#2024-03-01 06:30#", "03/01/2024 06:30:00")]
    [InlineData("#2024-01-01# + 0.5", "01/01/2024 12:00:00")]
    [InlineData("#2024-01-02 12:00# - 1.5", "01/01/2024 00:00:00")]
    [InlineData("#2024-01-02 12:00# - #2024-01-01#", "1.5")]
    [InlineData("#2024-01-01# - #2024-01-02 12:00#", "-1.5")]
    [InlineData("#2024-01-01# + 0.0000001", "01/01/2024 00:00:00")]
    public void Values_compute_and_print_in_their_fixed_forms(string text, string expected)
    {
        Assert.Equal(expected, Eval.Print(text));
    }

    [Fact]
    public void Numbers_and_dates_read_the_same_on_a_comma_decimal_machine()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma as decimal sign and a point between thousands, so any use of the
            // current culture would change these results.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("3.0", Eval.Print("1.5 + 1.5"));
            Assert.Equal("01/02/2024 12:00:00", Eval.Print("#2024-01-01# + 1.5"));
            Assert.Equal("1,234.50", Eval.Print("Format(1234.5, '#,##0.00')"));
        }
        finally
        {
            // Restored even when an assertion fails, so that later code on this thread does not
            // run under the German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// 79228162514264337593543950335 is the largest decimal. The 32-digit number is too big even as
    /// a single literal; Eval.Kind reports failures from parsing and from executing alike. The
    /// dates sit at the ends of the range System.DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("79228162514264337593543950335 + 1", "OverflowException")]
    [InlineData("79228162514264337593543950335 * 2", "OverflowException")]
    [InlineData("99999999999999999999999999999999", "OverflowException")]
    [InlineData("5 % (1 - 1)", "DivideByZeroException")]
    [InlineData("#9999-12-31# + 1", "ArgumentOutOfRangeException")]
    [InlineData("#0001-01-01# - 1", "ArgumentOutOfRangeException")]
    public void Arithmetic_out_of_range_fails_with_the_platform_kind(string text, string kind)
    {
        Assert.Equal(kind, Eval.Kind(text));
    }

    [Fact]
    public void Equality_is_safe_with_a_missing_operand()
    {
        // The variable is typed so that the comparisons below bind to Number's own operators,
        // which return a Boolean literal.
        Number? none = null;
        Assert.False((new Number(1) == none).Value);
        Assert.True((new Number(1) != none).Value);
        Assert.False(Text.AreEqual(null, new Text("a")).Value);
        Assert.False(DateTime.AreEqual(new DateTime(System.DateTime.MinValue), null).Value);
        // Two missing operands are not equal either, unlike null == null in C#.
        Assert.False(Boolean.AreEqual(null, null).Value);
    }

    [Fact]
    public void Equals_holds_only_within_one_class()
    {
        Assert.True(new Number(1.50m).Equals(new Number(1.5m)));
        Assert.False(new Number(1).Equals(new Text("1")));
        Assert.True(new Text("a").Equals(new Text("a")));
        Assert.False(new Text("a").Equals(new Text("A")));
        // Same clock time with different kinds: equality looks at the time alone and converts no
        // zones.
        Assert.True(new DateTime(new System.DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc))
            .Equals(new DateTime(new System.DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Local))));
        var array = new Orvalis.Interpreter.Array(new[] { 1m, 2m });
        Assert.True(array.Equals(array));
        // Arrays are equal by instance, not by content.
        Assert.False(array.Equals(new Orvalis.Interpreter.Array(new[] { 1m, 2m })));
    }

    [Fact]
    public void Conversions_keep_the_value()
    {
        Assert.Equal(2.5m, (decimal)new Number(2.5m));
        Assert.Equal(0.1, (double)new Number(0.1m));
        Assert.Equal(0.1m, ((Number)0.1).Value);
        // The cast from double keeps 15 significant digits, so a third becomes fifteen threes, and
        // 0.1 comes back without binary noise.
        Assert.Equal(0.333333333333333m, ((Number)(1.0 / 3)).Value);
        Assert.Throws<OverflowException>(() => (Number)double.NaN);
        Assert.Throws<OverflowException>(() => (Number)double.PositiveInfinity);
        Assert.Equal(7m, ((Number)7).Value);
        Assert.Equal("abc", (string)new Text("abc"));
        Assert.Equal(3, new Text("abc").Length);
        // Adding null leaves the text as it was; the "b" appended outside would expose any extra
        // character.
        Assert.Equal("ab", (new Text("a") + null).ToString() + "b");
        Assert.True((bool)new Boolean(true));
        Assert.Equal("False", (!new Boolean(true)).ToString());
        var array = new Orvalis.Interpreter.Array(new IConstruct[] { new Number(1), new Text("x") });
        Assert.Equal(2, ((List<IConstruct>)array).Count);
        Assert.Equal(new[] { "1", "x" }, array.Select(i => i.ToString()).ToArray());
        // The cast picks the overload taking constructs, as a bare null would also fit the one
        // taking decimals.
        Assert.Throws<ArgumentNullException>(() => new Orvalis.Interpreter.Array((IConstruct[])null!));
    }
}
