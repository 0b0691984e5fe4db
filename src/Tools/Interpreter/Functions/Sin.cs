/*
 * Computes the sine of one number in single precision; the angle is in radians.
 */
namespace Orvalis.Interpreter;

public sealed class Sin : Function
{
    public override string Name => "SIN";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 1);
        return FromSingle(MathF.Sin(ToSingle(GetTransformedArgument<Number>(arguments, 0))));
    }
}
