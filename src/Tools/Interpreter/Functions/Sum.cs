/*
 * Adds the numbers of one array argument in decimal, without going through float; an empty array
 * gives 0.
 */
namespace Orvalis.Interpreter;

public sealed class Sum : Function
{
    public override string Name => "SUM";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 1);
        var sum = 0m;
        foreach (var v in GetTransformedArgumentDecimalArray(arguments, 0)) sum += v;
        return new Number(sum);
    }
}
