/*
 * Tests the interpreter's operators: results for accepted operand types, short-circuiting of AND
 * and OR, and exact error messages. Most cases are expression texts run through Eval; the division
 * test builds Operation objects by hand, because counting evaluations takes an operand of its own.
 * Variables named x are left unset on purpose, so that reading one fails and shows which operand
 * was evaluated.
 */
using Orvalis.Interpreter;

namespace Tools.Tests.Interpreter;

public class OperatorTests
{
    /// <summary>
    /// Covers arithmetic, comparison, equality and logic. A date without a time equals the same
    /// date at 00:00.
    /// </summary>
    [Theory]
    [InlineData("6 * 7", "42")]
    [InlineData("7 / 2", "3.5")]
    [InlineData("7 % 2", "1")]
    [InlineData("1 + 2", "3")]
    [InlineData("'a' + 'b'", "ab")]
    [InlineData("5 - 7", "-2")]
    [InlineData("1 < 2", "True")]
    [InlineData("2 <= 2", "True")]
    [InlineData("1 > 2", "False")]
    [InlineData("2 >= 3", "False")]
    [InlineData("#2024-01-01# < #2024-01-02#", "True")]
    [InlineData("#2024-01-02# >= #2024-01-02#", "True")]
    [InlineData("3 = 3", "True")]
    [InlineData("true = true", "True")]
    [InlineData("#2024-01-01# = #2024-01-01 00:00#", "True")]
    [InlineData("'a' = 'a'", "True")]
    [InlineData("3 <> 3", "False")]
    [InlineData("3 <> 4", "True")]
    [InlineData("true AND true", "True")]
    [InlineData("true AND false", "False")]
    [InlineData("false OR true", "True")]
    [InlineData("false OR false", "False")]
    public void Each_operator_computes_its_accepted_pairs(string text, string expected)
    {
        Assert.Equal(expected, Eval.Print(text));
    }

    /// <summary>
    /// In the first two rows a result can come back just when x is not read. In the third, If skips
    /// its own x and runs 1 OR x, whose left operand is not a Boolean, so it fails instead of
    /// deciding.
    /// </summary>
    [Theory]
    [InlineData("false AND x", "False")]
    [InlineData("true OR x", "True")]
    [InlineData("If(false, x, 1 OR x)", "InvalidOperationException")]
    public void And_and_or_stop_after_a_deciding_left_operand(string text, string expected)
    {
        // The ending of the expected text selects the mode: an exception name is checked against
        // the failure kind, anything else against the printed result.
        var outcome = expected.EndsWith("Exception") ? Eval.Kind(text) : Eval.Print(text);
        Assert.Equal(expected, outcome);
    }

    /// <summary>
    /// A zero divisor is quoted as written, "2 - 2" and not 0, and is checked before the dividend,
    /// so x / 0 reports the zero and not the unset x. With true AND x the left side does not
    /// decide, so x is read and fails. Operand order matters: 1 + date is refused here, although a
    /// date plus a number is valid. The &lt;&gt; operator shares the wording of the = operator.
    /// </summary>
    [Theory]
    [InlineData("1 / 0", "DivideByZeroException: 0")]
    [InlineData("1 / (2 - 2)", "DivideByZeroException: 2 - 2")]
    [InlineData("x / 0", "DivideByZeroException: 0")]
    [InlineData("true AND x", "InvalidOperationException: Variable x has not been set")]
    [InlineData("1 AND true", "InvalidOperationException: 1 construct is not of type Boolean and cannot be used with the AND operator")]
    [InlineData("'a' OR true", "InvalidOperationException: a construct is not of type Boolean and cannot be used with the OR operator")]
    [InlineData("false OR 'a'", "InvalidOperationException: a construct is not of type Boolean and cannot be used with the OR operator")]
    [InlineData("'a' * 2", "InvalidOperationException: a construct is not of type Number and cannot be used with the * operator")]
    [InlineData("2 / true", "InvalidOperationException: True construct is not of type Number and cannot be used with the / operator")]
    [InlineData("2 % 'b'", "InvalidOperationException: b construct is not of type Number and cannot be used with the % operator")]
    [InlineData("1 + 'a'", "InvalidOperationException: Add operator requires arguments of type Number, DateTime or Text. Argument types are Number Text.")]
    [InlineData("1 + #2024-01-01#", "InvalidOperationException: Add operator requires arguments of type Number, DateTime or Text. Argument types are Number DateTime.")]
    [InlineData("1 - #2024-01-01#", "InvalidOperationException: Subtract operator requires arguments of type Number or DateTime. Argument types are Number DateTime.")]
    [InlineData("'a' < 'b'", "InvalidOperationException: Less than operator requires arguments of type Number or DateTime. Argument types are Text Text.")]
    [InlineData("1 <= true", "InvalidOperationException: Less than or equal to operator requires arguments of type Number or DateTime. Argument types are Number Boolean.")]
    [InlineData("1 > #2024-01-01#", "InvalidOperationException: Greater than operator requires arguments of type Number or DateTime. Argument types are Number DateTime.")]
    [InlineData("Array(1) >= 1", "InvalidOperationException: Greater than or equal to operator requires arguments of type Number or DateTime. Argument types are Array Number.")]
    [InlineData("1 = true", "InvalidOperationException: Equality operator requires arguments of type Number, DateTime or Boolean. Argument types are Number Boolean.")]
    [InlineData("1 <> true", "InvalidOperationException: Equality operator requires arguments of type Number, DateTime or Boolean. Argument types are Number Boolean.")]
    public void Type_and_value_errors_carry_the_exact_message(string text, string expected)
    {
        Assert.Equal(expected, Eval.Failure(text));
    }

    [Fact]
    public void Division_never_evaluates_the_dividend_of_a_zero_divisor()
    {
        var counter = new CountingConstruct();
        // The counter is the left operand, the dividend, and the right one is zero.
        var op = new Operation(counter, new DivideOperator(), new Number(0));
        Assert.Throws<DivideByZeroException>(() => op.Transform());
        Assert.Equal(0, counter.Count);
        // The control: multiplying does evaluate the same operand, so the zero above comes from
        // the division and not from a counter that does not count.
        new Operation(counter, new MultiplyOperator(), new Number(1)).Transform();
        Assert.Equal(1, counter.Count);
    }

    /// <summary>
    /// An operand that records how often it is evaluated.
    /// </summary>
    private sealed class CountingConstruct : IConstruct
    {
        public int Count;

        public Literal Transform()
        {
            Count++;
            // The value plays no part in the assertions; just the count does.
            return new Number(4);
        }
    }
}
