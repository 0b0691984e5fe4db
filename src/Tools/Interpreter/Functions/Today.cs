/*
 * Gives the local date at midnight, read anew at each execution, and accepts no arguments.
 */
namespace Orvalis.Interpreter;

public sealed class Today : Function
{
    public override string Name => "TODAY";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 0);
        return new DateTime(System.DateTime.Today);
    }
}
