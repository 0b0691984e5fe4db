/*
 * Limits the first argument to the bounds in the second and third. The lower bound is tested
 * first, so values 1, 5, 3 give 5.
 */
namespace Orvalis.Interpreter;

public sealed class Clamp : Function
{
    public override string Name => "CLAMP";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 3);
        var v = ToSingle(GetTransformedArgument<Number>(arguments, 0));
        var lo = ToSingle(GetTransformedArgument<Number>(arguments, 1));
        var hi = ToSingle(GetTransformedArgument<Number>(arguments, 2));
        return FromSingle(v < lo ? lo : v > hi ? hi : v);
    }
}
