/*
 * Rounds one number toward negative infinity in single precision, so -1.5 gives -2.
 */
namespace Orvalis.Interpreter;

public sealed class Floor : Function
{
    public override string Name => "FLOOR";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 1);
        return FromSingle(MathF.Floor(ToSingle(GetTransformedArgument<Number>(arguments, 0))));
    }
}
