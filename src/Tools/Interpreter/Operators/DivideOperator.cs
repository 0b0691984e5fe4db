namespace Orvalis.Interpreter;

public sealed class DivideOperator : Operator
{
    public override string Token => "/";

    public override Literal Execute(IConstruct argument1, IConstruct argument2)
    {
        // the divisor first, so a zero divisor is reported before the dividend is worked out
        var right = GetTransformedConstruct<Number>(argument2);
        if (right.Value == 0m) throw new DivideByZeroException(argument2.ToString());
        var left = GetTransformedConstruct<Number>(argument1);
        return left / right;
    }
}
