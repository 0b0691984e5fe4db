/*
 * Evaluates two numbers, left first, and returns the decimal remainder.
 */
namespace Orvalis.Interpreter;

public sealed class ModulusOperator : Operator
{
    public override string Token => "%";

    public override Literal Execute(IConstruct argument1, IConstruct argument2)
    {
        var left = GetTransformedConstruct<Number>(argument1);
        var right = GetTransformedConstruct<Number>(argument2);
        // The sign follows the dividend: -7 % 3 is -1. A zero divisor throws a
        // DivideByZeroException.
        return left % right;
    }
}
