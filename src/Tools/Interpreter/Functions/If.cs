/*
 * Evaluates the condition, then just the chosen branch, so an error in the other branch does not
 * surface.
 */
namespace Orvalis.Interpreter;

public sealed class If : Function
{
    public override string Name => "If";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 3);
        var condition = GetTransformedArgument<Boolean>(arguments, 0);
        return GetTransformedArgument<Literal>(arguments, condition.Value ? 1 : 2);
    }
}
