/*
 * Draws from the engine's static generator at each execution, so results can differ between runs.
 * It takes no arguments or exactly two bounds; a single one throws.
 */
namespace Orvalis.Interpreter;

public sealed class Random : Function
{
    public override string Name => "RANDOM";

    public override Literal Execute(IConstruct[] arguments)
    {
        if (arguments.Length == 0) return FromSingle(global::Engine.Maths.Rng.Value);
        EnsureArgumentCountIs(arguments, 2);
        var min = ToSingle(GetTransformedArgument<Number>(arguments, 0));
        var max = ToSingle(GetTransformedArgument<Number>(arguments, 1));
        return FromSingle(global::Engine.Maths.Rng.Range(min, max));
    }
}
