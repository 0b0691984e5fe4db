/*
 * Gives the built-in functions their shared argument checks, conversions and float rounding. An
 * Execute checks the argument count, then pulls arguments by zero-based index; each pull evaluates
 * the construct and casts the result, so pulling an index twice evaluates it twice. Array
 * arguments pass through TransformedItems, which evaluates the items too. Functions that compute
 * in float enter through ToSingle and leave through FromSingle, while the others stay in decimal.
 */
using System.Globalization;

namespace Orvalis.Interpreter;

/// <summary>
/// A built-in called as Name(arguments). It receives its arguments unevaluated and evaluates the ones it needs through
/// the helpers below, which check counts and types and word the errors (arguments count from 1 in messages).
/// </summary>
public abstract class Function
{
    public override string ToString() => Name + "()";

    public abstract string Name { get; }

    public abstract Literal Execute(IConstruct[] arguments);

    protected void EnsureArgumentCountIs(IConstruct[] arguments, int expectedArgumentCount)
    {
        if (arguments.Length != expectedArgumentCount)
            throw new InvalidOperationException($"{Name} has been supplied {arguments.Length} arguments, but expects {expectedArgumentCount} arguments");
    }

    protected void EnsureArgumentCountIsAtLeast(IConstruct[] arguments, int minimumArgumentCount)
    {
        if (arguments.Length < minimumArgumentCount)
            throw new InvalidOperationException($"{Name} has been supplied {arguments.Length} arguments, but expects at least {minimumArgumentCount} arguments");
    }

    protected void EnsureArgumentCountIsBetween(IConstruct[] arguments, int minimumArgumentCount, int maximumArgumentCount)
    {
        EnsureArgumentCountIsAtLeast(arguments, minimumArgumentCount);
        if (arguments.Length > maximumArgumentCount)
            throw new InvalidOperationException($"{Name} has been supplied {arguments.Length} arguments, but expects at most {maximumArgumentCount} arguments");
    }

    protected T GetTransformedArgument<T>(IConstruct[] arguments, int argumentIndex) where T : Literal =>
        CastArgumentToType<T>(GetArgument(arguments, argumentIndex).Transform(), argumentIndex);

    /// <summary>
    /// The whole list is built before this returns, so a wrong item type throws here and not during
    /// the caller's enumeration.
    /// </summary>
    protected IEnumerable<T> GetTransformedArgumentArray<T>(IConstruct[] arguments, int argumentIndex) where T : Literal =>
        TransformedItems<T>(arguments, argumentIndex);

    protected IEnumerable<decimal> GetTransformedArgumentDecimalArray(IConstruct[] arguments, int argumentIndex) =>
        DecimalItems(arguments, argumentIndex);

    /// <summary>The items of an array argument as decimals, evaluated in order.</summary>
    private protected decimal[] DecimalItems(IConstruct[] arguments, int argumentIndex)
    {
        // Every item is evaluated and type-checked before the first value is copied.
        var numbers = TransformedItems<Number>(arguments, argumentIndex);
        var values = new decimal[numbers.Count];
        for (var i = 0; i < values.Length; i++) values[i] = numbers[i].Value;
        return values;
    }

    /// <summary>
    /// Evaluates the array argument once, then its items in order, stopping with an exception at
    /// the first of a wrong type. An empty array gives an empty list.
    /// </summary>
    private List<T> TransformedItems<T>(IConstruct[] arguments, int argumentIndex) where T : Literal
    {
        var array = GetTransformedArgument<Array>(arguments, argumentIndex);
        var items = new List<T>(array.Count);
        foreach (var item in array)
        {
            if (item.Transform() is T typed) items.Add(typed);
            else
                throw new InvalidOperationException(
                    $"{arguments[argumentIndex]} argument {argumentIndex + 1} does not contain only {typeof(T).Name} values and cannot be used with the {Name} function");
        }
        return items;
    }

    private IConstruct GetArgument(IConstruct[] arguments, int argumentIndex) =>
        argumentIndex < arguments.Length
            ? arguments[argumentIndex]
            : throw new ArgumentException($"Function {Name} is missing argument {argumentIndex + 1}.");

    private T CastArgumentToType<T>(Literal argument, int argumentIndex) where T : Literal =>
        argument as T ?? throw new InvalidOperationException(
            $"Argument {argumentIndex + 1}: {argument} is not of type {typeof(T).Name} and cannot be used with the {Name} function");

    /// <summary>A number as the nearest single-precision float, the way the float functions compute.</summary>
    protected static float ToSingle(Number number) => (float)(double)number.Value;

    /// <summary>A float result as a number of at most seven significant digits (halves to even), without trailing zeros.</summary>
    protected static Number FromSingle(float value)
    {
        // Decimal has no form for these values; a finite float beyond its range, about 7.9E28,
        // throws OverflowException from the cast below.
        if (float.IsNaN(value) || float.IsInfinity(value)) throw new OverflowException(value.ToString(CultureInfo.InvariantCulture));
        // Going through double keeps more digits than a direct cast from float, which would
        // already round to seven; the rounding is left to the steps below.
        var d = (decimal)(double)value;
        // Floats too small for decimal also arrive here as zero, which has no leading digit for
        // Magnitude to find.
        if (d == 0m) return new Number(0m);
        // Decimal places that leave seven significant digits: 123.456789 has magnitude 3, so 4
        // places remain and the result is 123.4568.
        var digits = 7 - Magnitude(Math.Abs(d));
        // Math.Round accepts at most 28 places, which very small values would exceed.
        if (digits >= 0) d = Math.Round(d, Math.Min(digits, 28), MidpointRounding.ToEven);
        else
        {
            // Math.Round takes no negative places, so large values are scaled down, rounded and
            // scaled back: 123456792 has magnitude 9, is divided by 100 and ends as 123456800.
            var scale = Pow10(-digits);
            d = Math.Round(d / scale, MidpointRounding.ToEven) * scale;
        }
        // Dividing by a one with many decimals makes decimal drop trailing zeros, so 2.500 becomes
        // 2.5.
        return new Number(d / 1.0000000000000000000000000000m);
    }

    // the power of ten just above the value: 3 for 123.4, 0 for 0.5, -1 for 0.05
    private static int Magnitude(decimal abs)
    {
        var m = 0;
        // The search stops at 29 because 10 to the 29th overflows decimal; the limit is tested
        // before Pow10 is called.
        if (abs >= 1m)
        {
            while (m < 29 && abs >= Pow10(m)) m++;
            return m;
        }
        while (m > -28 && abs * Pow10(-m + 1) < 1m) m--;
        return m;
    }

    /// <summary>
    /// Repeated multiplication keeps the power exact in decimal. An n of zero or less gives 1.
    /// </summary>
    private static decimal Pow10(int n)
    {
        var p = 1m;
        for (var i = 0; i < n; i++) p *= 10m;
        return p;
    }
}
