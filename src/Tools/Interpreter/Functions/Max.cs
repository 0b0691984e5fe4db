/*
 * Finds the largest number in one array argument; an empty array throws InvalidOperationException.
 */
namespace Orvalis.Interpreter;

public sealed class Max : Function
{
    public override string Name => "MAX";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 1);
        return new Number(GetTransformedArgumentDecimalArray(arguments, 0).Max());
    }
}
