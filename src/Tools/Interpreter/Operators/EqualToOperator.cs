/*
 * Compares two evaluated operands of the same type and returns a Boolean; NotEqualToOperator
 * negates this result, so a change here alters both operators.
 */
namespace Orvalis.Interpreter;

public sealed class EqualToOperator : Operator
{
    public override string Token => "=";

    public override Literal Execute(IConstruct argument1, IConstruct argument2)
    {
        var left = GetTransformedConstruct<Literal>(argument1);
        var right = GetTransformedConstruct<Literal>(argument2);
        // Scale does not matter: 1.0 = 1.00 is true.
        if (left is Number n1 && right is Number n2) return Number.AreEqual(n1, n2);
        if (left is Boolean b1 && right is Boolean b2) return Boolean.AreEqual(b1, b2);
        if (left is DateTime d1 && right is DateTime d2) return DateTime.AreEqual(d1, d2);
        if (left is Text t1 && right is Text t2) return Text.AreEqual(t1, t2);
        // Operands of different types are an error, not merely unequal: comparing the number 1
        // with the text "1" ends here.
        throw new InvalidOperationException($"Equality operator requires arguments of type Number, DateTime or Boolean. Argument types are {TypeName(left)} {TypeName(right)}.");
    }
}
