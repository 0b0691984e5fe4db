/*
 * Tests the interpreter's built-in functions by running expression texts: results, exact argument
 * errors, empty and overflowing input, the random functions and how often arguments are evaluated.
 * Tables of texts go through Eval, while tests that need an empty array, a rebound variable or a
 * custom function use Engine directly and set Variables between Parse and Execute.
 */
using Orvalis.Interpreter;

namespace Tools.Tests.Interpreter;

using Engine = Orvalis.Interpreter.Engine;

public class FunctionTests
{
    /// <summary>
    /// The unset x in the If rows would fail if the branch not taken were evaluated. SIN is rounded
    /// to six decimals. The FLOOR rows fit a value first cut to seven significant digits: 2.9999999
    /// becomes 3 and 12345678 becomes 12345680. CLAMP with swapped bounds tests the lower one
    /// first: 5 is below 10 and gives 10, while 20 is not, is above 1 and gives 1. RANDOM_GROUP
    /// returns 5 unchanged below its minimum of 10, and 7 unchanged for a group size of 0.
    /// </summary>
    [Theory]
    [InlineData("SUM(Array(1, 2, 3))", "6")]
    [InlineData("SUM(Array(0.1, 0.2))", "0.3")]
    [InlineData("AVG(Array(1, 2))", "1.5")]
    [InlineData("If(true, 1, x)", "1")]
    [InlineData("If(false, x, 'b')", "b")]
    [InlineData("Format(1234.5, '0.00')", "1234.50")]
    [InlineData("Format(#2024-01-31#, 'yyyy/MM/dd')", "2024/01/31")]
    [InlineData("Format(2.50)", "2.50")]
    [InlineData("MAX(Array(3, 9, 1))", "9")]
    [InlineData("MIN(Array(3, 1))", "1")]
    [InlineData("min(Array(3, 1))", "1")]
    [InlineData("SIN(1)", "0.841471")]
    [InlineData("SIN(0)", "0")]
    [InlineData("FLOOR(-0.5)", "-1")]
    [InlineData("FLOOR(2.9999999)", "3")]
    [InlineData("FLOOR(12345678)", "12345680")]
    [InlineData("FLOOR(2.5)", "2")]
    [InlineData("LEN('')", "0")]
    [InlineData("LEN('abc')", "3")]
    [InlineData("CLAMP(5, 10, 1)", "10")]
    [InlineData("CLAMP(20, 10, 1)", "1")]
    [InlineData("CLAMP(0.1, 0, 1)", "0.1")]
    [InlineData("CLAMP(-3, 0, 1)", "0")]
    [InlineData("RANDOM_GROUP(5, 0, 100, 10)", "75")]
    [InlineData("RANDOM_GROUP(37, 0, 100, 10)", "27")]
    [InlineData("RANDOM_GROUP(5, 10, 50, 10)", "5")]
    [InlineData("RANDOM_GROUP(7, 0, 100, 0)", "7")]
    [InlineData("RANDOM_GROUP(25, 0, 5, 10)", "5")]
    [InlineData("RANDOM(2, 2)", "2")]
    public void Each_function_computes_its_result(string text, string expected)
    {
        // Compares printed text, so trailing zeros count: 2.50 must not come out as 2.5.
        Assert.Equal(expected, Eval.Print(text));
    }

    /// <summary>
    /// Messages number arguments from 1 and word the count as exact, "at least" or "at most".
    /// Format checks its second argument before it looks at the type of the first: Format('a', 1)
    /// complains about argument 2, while Format('a') gets as far as the unsupported Text.
    /// </summary>
    [Theory]
    [InlineData("SUM(5)", "InvalidOperationException: Argument 1: 5 is not of type Array and cannot be used with the SUM function")]
    [InlineData("SUM(Array(1, 'a'))", "InvalidOperationException: Array() argument 1 does not contain only Number values and cannot be used with the SUM function")]
    [InlineData("AVG(Array(true))", "InvalidOperationException: Array() argument 1 does not contain only Number values and cannot be used with the AVG function")]
    [InlineData("SUM(1, 2)", "InvalidOperationException: SUM has been supplied 2 arguments, but expects 1 arguments")]
    [InlineData("Array()", "InvalidOperationException: Array has been supplied 0 arguments, but expects at least 1 arguments")]
    [InlineData("Format(1, 'a', 'b')", "InvalidOperationException: Format has been supplied 3 arguments, but expects at most 2 arguments")]
    [InlineData("If(1, 2, 3)", "InvalidOperationException: Argument 1: 1 is not of type Boolean and cannot be used with the If function")]
    [InlineData("Format('a')", "NotImplementedException: Text")]
    [InlineData("Format(true, 'x')", "NotImplementedException: Boolean")]
    [InlineData("Format(Array(1))", "NotImplementedException: Array")]
    [InlineData("Format('a', 1)", "InvalidOperationException: Argument 2: 1 is not of type Text and cannot be used with the Format function")]
    [InlineData("RANDOM(3)", "InvalidOperationException: RANDOM has been supplied 1 arguments, but expects 2 arguments")]
    [InlineData("TODAY(1)", "InvalidOperationException: TODAY has been supplied 1 arguments, but expects 0 arguments")]
    [InlineData("LEN(12)", "InvalidOperationException: Argument 1: 12 is not of type Text and cannot be used with the LEN function")]
    [InlineData("SIN('x')", "InvalidOperationException: Argument 1: x is not of type Number and cannot be used with the SIN function")]
    [InlineData("RANDOM_GROUP(1, 2, 3)", "InvalidOperationException: RANDOM_GROUP has been supplied 3 arguments, but expects 4 arguments")]
    public void Argument_errors_carry_the_exact_message(string text, string expected)
    {
        Assert.Equal(expected, Eval.Failure(text));
    }

    [Theory]
    [InlineData("AVG(x)", "InvalidOperationException")]
    [InlineData("MAX(x)", "InvalidOperationException")]
    [InlineData("Min(x)", "InvalidOperationException")]
    [InlineData("RANDOM_GROUP(15, 10, 0, 1)", "ArgumentOutOfRangeException")]
    [InlineData("SUM(Array(79228162514264337593543950335, 1))", "OverflowException")]
    public void Aggregates_and_groups_fail_where_there_is_no_answer(string text, string kind)
    {
        var expression = new Engine().Parse(text);
        // An empty array cannot be written as text, since Array() demands at least one argument,
        // so it is bound to x. Rows without x skip this.
        if (expression.Variables.TryGetValue("x", out var x))
            x.Value = new Orvalis.Interpreter.Array(System.Array.Empty<decimal>());
        // Just Execute is recorded, so a text that fails to parse breaks the test instead of
        // passing for the expected kind. If nothing is thrown, the name compared is null.
        var e = Record.Exception(() => expression.Execute());
        Assert.Equal(kind, e?.GetType().Name);
    }

    [Fact]
    public void Sum_of_an_empty_array_is_zero()
    {
        // Zero is a proper sum of nothing, whereas AVG, MAX and MIN of the same empty array throw.
        var expression = new Engine().Parse("SUM(x)");
        expression.Variables["x"].Value = new Orvalis.Interpreter.Array(System.Array.Empty<decimal>());
        Assert.Equal("0", expression.Execute().ToString());
    }

    [Fact]
    public void Random_group_moves_a_whole_group_together_and_repeats()
    {
        var engine = new Engine();
        var expression = engine.Parse("RANDOM_GROUP(v, 0, 100, 10)");
        var moved = new List<decimal>();
        // One parsed expression is run again for each value, with just the variable rebound.
        for (var v = 30; v < 40; v++)
        {
            expression.Variables["v"].Value = new Number(v);
            moved.Add(expression.Execute<Number>().Value);
        }
        // The values 30 to 39 form one group of ten and land on 20 to 29 in order: the group moves
        // as a block and each value keeps its offset.
        Assert.Equal(Enumerable.Range(20, 10).Select(i => (decimal)i), moved);
        // 37 gave 27 inside the loop and must give it again after other calls, so the result
        // depends on the arguments and not on earlier draws.
        expression.Variables["v"].Value = new Number(37);
        Assert.Equal(27m, expression.Execute<Number>().Value);
    }

    [Fact]
    public void Random_stays_within_its_bounds_and_today_has_no_time()
    {
        var engine = new Engine();
        var unit = engine.Parse("RANDOM()");
        var range = engine.Parse("RANDOM(-2, 3)");
        // The draws are random, so the test checks bounds over 200 rounds and not values.
        // Assert.InRange accepts both end points.
        for (var i = 0; i < 200; i++)
        {
            var u = unit.Execute<Number>().Value;
            var r = range.Execute<Number>().Value;
            Assert.InRange(u, 0m, 1m);
            Assert.InRange(r, -2m, 3m);
        }
        var today = engine.Parse("TODAY()").Execute<Orvalis.Interpreter.DateTime>().Value;
        Assert.Equal(TimeSpan.Zero, today.TimeOfDay);
    }

    [Fact]
    public void Array_evaluates_each_argument_once_and_if_only_the_chosen_branch()
    {
        var engine = new Engine();
        var counter = new Counter();
        // Registered before the texts that call tick are parsed.
        engine.Register(counter);
        // The two ticks return 1 and 2, which pass through SUM, Format and LEN. If one of these
        // layers evaluated its argument twice, the count would exceed 2.
        engine.Parse("LEN(Format(SUM(Array(tick(), tick()))))").Execute();
        Assert.Equal(2, counter.Calls);
        engine.Parse("If(true, tick(), tick())").Execute();
        // The counter is not reset, so 3 means that the If added exactly one call.
        Assert.Equal(3, counter.Calls);
    }

    /// <summary>
    /// A function whose side effect makes evaluations countable.
    /// </summary>
    private sealed class Counter : Function
    {
        public int Calls;

        public override string Name => "tick";

        public override Literal Execute(IConstruct[] arguments)
        {
            EnsureArgumentCountIs(arguments, 0);
            // Returns the number of the current call, starting at 1.
            return new Number(++Calls);
        }
    }
}
