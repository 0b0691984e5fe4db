/*
 * Averages the numbers of one array argument in decimal; an empty array is refused before the
 * division by its length. 2, 3 and 7 give 4.
 */
namespace Orvalis.Interpreter;

public sealed class Average : Function
{
    public override string Name => "AVG";

    public override Literal Execute(IConstruct[] arguments)
    {
        EnsureArgumentCountIs(arguments, 1);
        var values = DecimalItems(arguments, 0);
        if (values.Length == 0) throw new InvalidOperationException("Sequence contains no elements");
        var sum = 0m;
        foreach (var v in values) sum += v;
        return new Number(sum / values.Length);
    }
}
