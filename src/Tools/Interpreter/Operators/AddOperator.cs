/*
 * Evaluates both operands once, left first, and picks the addition by the pair of types found.
 */
namespace Orvalis.Interpreter;

public sealed class AddOperator : Operator
{
    public override string Token => "+";

    public override Literal Execute(IConstruct argument1, IConstruct argument2)
    {
        var left = GetTransformedConstruct<Literal>(argument1);
        var right = GetTransformedConstruct<Literal>(argument2);
        if (left is Number n1 && right is Number n2) return n1 + n2;
        // The date must be on the left: a Number followed by a DateTime falls through to the
        // exception. Adding 1.5 moves the date by 36 hours.
        if (left is DateTime d && right is Number days) return d + days;
        if (left is Text t1 && right is Text t2) return t1 + t2;
        throw new InvalidOperationException($"Add operator requires arguments of type Number, DateTime or Text. Argument types are {TypeName(left)} {TypeName(right)}.");
    }
}
