/*
 * Gives the length of one argument, which must evaluate to a Text; other literals throw.
 */
namespace Orvalis.Interpreter;

public sealed class Len : Function
{
    public override string Name => "LEN";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 1);
        return new Number(GetTransformedArgument<Text>(arguments, 0).Length);
    }
}
