/*
 * Builds an array from at least one argument, evaluating them left to right, so it stores results
 * and not the argument expressions.
 */
namespace Orvalis.Interpreter;

public sealed class ArrayFunction : Function
{
    public override string Name => "Array";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIsAtLeast(arguments, 1);
        var items = new IConstruct[arguments.Length];
        for (var i = 0; i < items.Length; i++) items[i] = GetTransformedArgument<Literal>(arguments, i);
        return new Array(items);
    }
}
