/*
 * Turns a number or date into text, using the second argument as the pattern if there is one. The
 * pattern is evaluated before the value's type is examined, and any other type of value throws.
 */
namespace Orvalis.Interpreter;

public sealed class Format : Function
{
    public override string Name => "Format";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIsBetween(arguments, 1, 2);
        var value = GetTransformedArgument<Literal>(arguments, 0);
        var pattern = arguments.Length > 1 ? GetTransformedArgument<Text>(arguments, 1).ToString() : null;
        return value switch
        {
            Number n => new Text(pattern is null ? n.ToString() : n.ToString(pattern)),
            DateTime d => new Text(pattern is null ? d.ToString() : d.ToString(pattern)),
            _ => throw new NotImplementedException(value.GetType().Name),
        };
    }
}
