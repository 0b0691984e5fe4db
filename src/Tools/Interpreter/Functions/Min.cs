/*
 * Finds the smallest number in one array argument; an empty array throws
 * InvalidOperationException.
 */
namespace Orvalis.Interpreter;

public sealed class Min : Function
{
    public override string Name => "Min";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 1);
        return new Number(GetTransformedArgumentDecimalArray(arguments, 0).Min());
    }
}
