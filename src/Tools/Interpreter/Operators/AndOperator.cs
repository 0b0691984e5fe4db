/*
 * Evaluates a logical AND from left to right and stops early when the left operand is false.
 */
namespace Orvalis.Interpreter;

public sealed class AndOperator : Operator
{
    public override string Token => "AND";

    public override Literal Execute(IConstruct argument1, IConstruct argument2)
    {
        var left = GetTransformedConstruct<Boolean>(argument1);
        // The right operand then stays unevaluated, so an unset variable there raises no error.
        if (!left.Value) return left;
        var right = GetTransformedConstruct<Boolean>(argument2);
        return left & right;
    }
}
