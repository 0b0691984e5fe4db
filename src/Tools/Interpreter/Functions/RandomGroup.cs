namespace Orvalis.Interpreter;

/// <summary>
/// Moves a value to the same place inside another group of <c>size</c> consecutive values from <c>start</c>; the
/// target group is drawn from a generator seeded with the source group, so one group always moves together.
/// </summary>
public sealed class RandomGroup : Function
{
    public override string Name => "RANDOM_GROUP";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 4);
        var value = ToInt(GetTransformedArgument<Number>(arguments, 0));
        var start = ToInt(GetTransformedArgument<Number>(arguments, 1));
        var end = ToInt(GetTransformedArgument<Number>(arguments, 2));
        var size = ToInt(GetTransformedArgument<Number>(arguments, 3));
        if (value < start) return new Number(value);
        var groups = size == 0 ? 0 : (end - start) / size;
        var g = size == 0 ? 0 : (value - start) / size;
        // the seeded generator is the classic subtractive one, which System.Random keeps for explicit seeds
        var r = new System.Random((int)(float)g).Next(0, (int)(float)groups);
        return new Number((decimal)value - (decimal)size * (g - r));
    }

    private static int ToInt(Number number) => (int)MathF.Round(ToSingle(number), MidpointRounding.ToEven);
}
