/*
 * Evaluates both operands, left first, and orders two numbers or two dates; any other pair, two
 * texts included, throws.
 */
namespace Orvalis.Interpreter;

public sealed class LessThanOperator : Operator
{
    public override string Token => "<";

    public override Literal Execute(IConstruct argument1, IConstruct argument2)
    {
        var left = GetTransformedConstruct<Literal>(argument1);
        var right = GetTransformedConstruct<Literal>(argument2);
        if (left is Number n1 && right is Number n2) return n1 < n2;
        // Dates compare by ticks alone, so their local or UTC kind plays no part.
        if (left is DateTime d1 && right is DateTime d2) return d1 < d2;
        throw new InvalidOperationException($"Less than operator requires arguments of type Number or DateTime. Argument types are {TypeName(left)} {TypeName(right)}.");
    }
}
