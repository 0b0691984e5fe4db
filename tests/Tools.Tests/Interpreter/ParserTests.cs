/*
 * Checks how the expression engine turns text into a tree, how the tree gives a value, and how
 * each stage fails. The table-driven tests send a text through the Eval helper and compare the
 * printed result, the failure as type and message, or the exception type alone. The other tests
 * hold on to the parsed expression, because they set Variables between Parse and Execute, or they
 * build operations by hand. Twice is a small function to register, while Terms and Nested build
 * long and deep texts for the size limits. A test that registers a function makes its own Engine,
 * so the registration stays within that test.
 */
using Orvalis.Interpreter;

namespace Tools.Tests.Interpreter;

using Engine = Orvalis.Interpreter.Engine;

public class ParserTests
{
    /// <summary>
    /// The rows are picked so that wrong grouping changes the answer. 8 / 4 / 2 is 1 from left to
    /// right but would be 4 from the right, and 8 - 2 - 1 would be 7 instead of 5. In 1 = 1 OR 1 =
    /// 2 AND 1 = 2 the AND binds first, giving True; taking OR first would give False.
    /// </summary>
    [Theory]
    [InlineData("1 + 2 * 3", "7")]
    [InlineData("(1 + 2) * 3", "9")]
    [InlineData("2 * (3 + 4) - 1", "13")]
    [InlineData("8 / 4 / 2", "1")]
    [InlineData("8 - 2 - 1", "5")]
    [InlineData("1 + 2 * 3 - 4", "3")]
    [InlineData("2 * ((1 + 1) * (3 - 1))", "8")]
    [InlineData("1 < 2 = true", "True")]
    [InlineData("TRUE AND False", "False")]
    [InlineData("false OR 1 + 1 = 2 AND 3 > 2", "True")]
    [InlineData("1 = 1 OR 1 = 2 AND 1 = 2", "True")]
    [InlineData("sum(array(1, 2))", "3")]
    [InlineData("(1) + (2)", "3")]
    [InlineData("(1)", "1")]
    [InlineData("((7))", "7")]
    [InlineData("Min(Array((2), 5))", "2")]
    [InlineData("If(1 < 2, 'yes', 'no') + '!'", "yes!")]
    public void Evaluates_with_precedence_and_parentheses(string text, string expected)
    {
        Assert.Equal(expected, Eval.Print(text));
    }

    /// <summary>
    /// Some rows fail for reasons set by the tokenizer: 3-5 arrives as one number token, which does
    /// not convert, and x-1 arrives as a name followed by the number -1. Lower-case and is read as
    /// an unset variable, not as the operator, so its message ends with the variable's own text,
    /// "and: ". A comma outside an argument list gives the NotImplementedException.
    /// </summary>
    [Theory]
    [InlineData("1 and 2", "InvalidOperationException: Expecting operation not a value; and: ")]
    [InlineData("1 2", "InvalidOperationException: Expecting operation not a value; 2")]
    [InlineData("2 (3)", "InvalidOperationException: Expecting operation not a value; 3")]
    [InlineData("+ 1", "InvalidOperationException: Expecting value not an operation; +")]
    [InlineData("x < = 1", "InvalidOperationException: Expecting value not an operation; =")]
    [InlineData("1 ^ 2", "InvalidOperationException: ^ in an unknown operation")]
    [InlineData("f(1)", "InvalidOperationException: Function 'f' is undefined")]
    [InlineData("f + f(1)", "InvalidOperationException: Function 'f' is undefined")]
    [InlineData("SUM(1,)", "InvalidOperationException: SUM has an empty argument")]
    [InlineData("SUM(,1)", "InvalidOperationException: SUM has an empty argument")]
    [InlineData("SUM(", "InvalidOperationException: SUM has an empty argument")]
    [InlineData("SUM(1", "InvalidOperationException: SUM is missing a terminating argument character; ',' or ')'")]
    [InlineData("(1 + 2", "InvalidOperationException: Missing ending right parenthesis token")]
    [InlineData("((1)", "InvalidOperationException: Missing ending right parenthesis token")]
    [InlineData("1, 2", "NotImplementedException: The method or operation is not implemented.")]
    [InlineData("3-5", "FormatException: The input string '3-5' was not in a correct format.")]
    [InlineData("x-1", "InvalidOperationException: Expecting operation not a value; -1")]
    public void Rejects_malformed_text_with_the_exact_message(string text, string expected)
    {
        Assert.Equal(expected, Eval.Failure(text));
    }

    /// <summary>
    /// Compares only the exception's type name. A dangling operator or a surplus right parenthesis
    /// gives InvalidOperationException, while an operator or a left parenthesis alone gives
    /// InvalidCastException.
    /// </summary>
    [Theory]
    [InlineData("+", "InvalidCastException")]
    [InlineData("(", "InvalidCastException")]
    [InlineData("", "ArgumentOutOfRangeException")]
    [InlineData("   ", "ArgumentOutOfRangeException")]
    [InlineData("#not a date#", "FormatException")]
    [InlineData("1.2.3", "FormatException")]
    [InlineData("1 +", "InvalidOperationException")]
    [InlineData("1 + 2 *", "InvalidOperationException")]
    [InlineData("1 + 2)", "InvalidOperationException")]
    [InlineData("(1))", "InvalidOperationException")]
    public void Rejects_texts_without_a_whole_expression(string text, string kind)
    {
        Assert.Equal(kind, Eval.Kind(text));
    }

    /// <summary>
    /// With X = 2 and SUM = 5 the result is 2 + 2 * 5 = 12, which needs x to share X's value. SUM
    /// without a parenthesis after it is a plain variable. The joining happens while parsing: the
    /// Variables dictionary itself is case-sensitive, so only the first spelling finds the entry.
    /// </summary>
    [Fact]
    public void Names_join_ignoring_case_under_the_first_spelling()
    {
        var expression = new Engine().Parse("X + x * SUM");
        Assert.Equal(new[] { "X", "SUM" }, expression.Variables.Keys.ToArray());
        Assert.False(expression.Variables.ContainsKey("x"));
        expression.Variables["X"].Value = new Number(2);
        expression.Variables["SUM"].Value = new Number(5);
        Assert.Equal("12", expression.Execute().ToString());
    }

    [Fact]
    public void Variables_are_re_bound_between_evaluations_of_one_tree()
    {
        var engine = new Engine();
        var expression = engine.Parse("a * b + c");
        var results = new List<string>();
        // The same tree runs three times, giving 1 * 2 + 3 = 5, 4 * 5 + 6 = 26 and -1 * 0 + 0 = 0.
        // A result kept from an earlier run would show up here.
        foreach (var (a, b, c) in new[] { (1, 2, 3), (4, 5, 6), (-1, 0, 0) })
        {
            expression.Variables["a"].Value = new Number(a);
            expression.Variables["b"].Value = new Number(b);
            expression.Variables["c"].Value = new Number(c);
            results.Add(expression.Execute().ToString());
        }
        Assert.Equal(new[] { "5", "26", "0" }, results);
    }

    [Fact]
    public void A_variable_bound_to_an_expression_is_evaluated_at_each_use()
    {
        var engine = new Engine();
        var inner = engine.Parse("y * 10");
        var outer = engine.Parse("x + 1");
        // Binding works before y has a value, because nothing is evaluated until outer runs. The
        // variable holds the expression and not its result, so raising y from 1 to 3 moves the
        // outcome from 11 to 31.
        outer.Variables["x"].Value = inner;
        inner.Variables["y"].Value = new Number(1);
        Assert.Equal("11", outer.Execute().ToString());
        inner.Variables["y"].Value = new Number(3);
        Assert.Equal("31", outer.Execute().ToString());
    }

    [Fact]
    public void Plain_texts_and_truth_values_stand_in_for_expressions()
    {
        var expression = new Engine().Parse("If(flag, name + '!', 'no')");
        expression.Variables["flag"].Value = (Expression)true;
        expression.Variables["name"].Value = (Expression)"Ada";
        Assert.Equal("Ada!", expression.Execute().ToString());
        // Source gives a text back in double quotes, as it would be written in a formula, while a
        // truth value prints bare.
        Assert.Equal("\"Ada\"", ((Expression)"Ada").Source);
        Assert.Equal("True", ((Expression)true).Source);
    }

    [Fact]
    public void Unset_variables_fail_at_evaluation_and_cannot_be_unset()
    {
        var expression = new Engine().Parse("x + 1");
        var e = Assert.Throws<InvalidOperationException>(() => expression.Execute());
        Assert.Equal("Variable x has not been set", e.Message);
        // Assigning null is refused, so a variable cannot be returned to its unset state. The last
        // assertion shows that the failed assignment left it unset, with nothing after the colon.
        Assert.Throws<ArgumentNullException>(() => expression.Variables["x"].Value = null);
        Assert.Equal("Name", Assert.Throws<ArgumentNullException>(() => new Variable("")).ParamName);
        Assert.Equal("x: ", expression.Variables["x"].ToString());
    }

    [Fact]
    public void Typed_execution_names_the_source_and_both_types()
    {
        var expression = new Engine().Parse("1 + 1");
        Assert.Equal(2m, expression.Execute<Number>().Value);
        // The full name keeps the engine's Boolean apart from System.Boolean. The message quotes
        // the expression's source text and the short names of both types.
        var e = Assert.Throws<InvalidCastException>(() => expression.Execute<Orvalis.Interpreter.Boolean>());
        Assert.Equal("Return value from '1 + 1' is of type Number, not of type Boolean", e.Message);
    }

    [Fact]
    public void On_demand_parsing_waits_for_first_use_and_retries_after_a_failure()
    {
        var engine = new Engine();
        // The function twice is not registered yet, and the call still succeeds because parsing is
        // put off. The first Execute fails on the unknown name; that failure is not kept, so the
        // same object gives 8 once the function exists.
        var expression = engine.ParseOnDemand("twice(4)");
        Assert.Throws<InvalidOperationException>(() => expression.Execute());
        engine.Register(new Twice());
        Assert.Equal("8", expression.Execute().ToString());
        Assert.Throws<ArgumentNullException>(() => engine.ParseOnDemand(""));
        Assert.Throws<ArgumentNullException>(() => engine.Parse(null!));
        // Unlike the empty string, which ParseOnDemand rejects as a null argument, blank text is
        // reported as out of range.
        Assert.Equal("ArgumentOutOfRangeException", Record(() => engine.ParseOnDemand("  ").Execute()));
    }

    [Fact]
    public void Two_functions_of_one_name_make_every_call_fail()
    {
        var engine = new Engine();
        engine.Register(new Twice());
        // Registering the second function raises nothing. The clash comes to light only when a
        // text calls the name.
        engine.Register(new Twice());
        Assert.Throws<InvalidOperationException>(() => engine.Parse("TWICE(1)"));
    }

    [Fact]
    public void Operations_print_their_operands_and_reject_bad_parts()
    {
        var op = new Operation(new Number(1), new AddOperator(), new Number(2));
        Assert.Equal("1 + 2", op.ToString());
        Assert.False(op.PrecedenceIsSet);
        // The message is the rejected number and nothing else. An operation built by hand starts
        // with no precedence set.
        Assert.Equal("-2", Assert.Throws<ArgumentException>(() => op.Precedence = -2).Message);
        Assert.Throws<ArgumentNullException>(() => op.LeftValue = null!);
        Assert.Equal("SUM()", new FunctionOperation(new Sum(), System.Array.Empty<IConstruct>()).ToString());
    }

    /// <summary>
    /// Runs the action and returns the short type name of what it throws, or "none" if it finishes,
    /// so a missing exception shows up as a plain string mismatch.
    /// </summary>
    private static string Record(Action action)
    {
        try { action(); }
        catch (Exception e) { return e.GetType().Name; }
        return "none";
    }

    private sealed class Twice : Function
    {
        public override string Name => "twice";

        public override Literal Execute(IConstruct[] arguments)
        {
            // The count is checked before argument 0 is read, so a call with the wrong number of
            // arguments fails there. For twice(4) the argument becomes the Number 4 and the result
            // is 8.
            EnsureArgumentCountIs(arguments, 1);
            return GetTransformedArgument<Number>(arguments, 0) * new Number(2);
        }
    }

    /// <summary>
    /// Terms(3) is 1+1+1: n terms hold n - 1 operations, which is the figure the limit counts.
    /// </summary>
    private static string Terms(int n) => string.Join("+", Enumerable.Repeat("1", n));

    /// <summary>
    /// The opening text must hold exactly one left parenthesis, since one right parenthesis is
    /// added per repeat. Nested("(1+", 2) is (1+(1+1)).
    /// </summary>
    private static string Nested(string open, int n) => string.Concat(Enumerable.Repeat(open, n)) + "1" + new string(')', n);

    // Formulas as long and as deep as any sheet holds still work; past that a text is refused before its tree is built.
    [Fact]
    public void Long_and_deep_formulas_within_the_bounds_evaluate()
    {
        // 10,000 terms make 9,999 operations, just inside the limit of 10,000.
        Assert.Equal("10000", Eval.Print(Terms(10_000)));
        Assert.Equal("1", Eval.Print(Nested("floor(", Orvalis.Interpreter.Engine.MaxNesting)));
        // Each level adds 1 to the innermost 1, so 501 also confirms that MaxNesting is 500.
        Assert.Equal("501", Eval.Print(Nested("(1+", Orvalis.Interpreter.Engine.MaxNesting)));
    }

    /// <summary>
    /// The third row exceeds both limits, with 20,000 levels and as many operations, and its
    /// message shows that nesting is reported first. In the fifth row the single quote does not
    /// close a text opened by a double quote, so the message names the double quote.
    /// </summary>
    public static TheoryData<string, string> HostileTexts => new()
    {
        { Terms(20_000), "InvalidOperationException: The expression has 19999 operations; at most 10000 are read" },
        { Nested("floor(", 15_000), "InvalidOperationException: The expression nests 15000 parentheses deep; at most 500 are read" },
        { Nested("(1+", 20_000), "InvalidOperationException: The expression nests 20000 parentheses deep; at most 500 are read" },
        { "'abc", "FormatException: The text is missing its closing '" },
        { "\"abc' + 1", "FormatException: The text is missing its closing \"" },
        { "#2024-01", "FormatException: The date is missing its closing '#'" },
        { "", "ArgumentOutOfRangeException: The expression is empty" },
        { " \t ", "ArgumentOutOfRangeException: The expression is empty" },
        { "+", "InvalidCastException: Expecting a value, not +" },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Hostile_texts_fail_with_one_clear_message(string text, string expected)
    {
        Assert.Equal(expected, Eval.Failure(text));
    }
}
