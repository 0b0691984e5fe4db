/*
 * Holds one node of an expression tree: an operator and its two operands, which can be operations
 * themselves. The parts come through the constructor or are set one by one; Transform then hands
 * both operands to the operator's Execute and returns its result.
 */
using System.Globalization;

namespace Orvalis.Interpreter;

/// <summary>An operator between two constructs; the operator evaluates its operands itself.</summary>
public sealed class Operation : IConstruct
{
    public const int PrecedenceUndefined = -1;

    private IConstruct? leftValue;
    private Operator? @operator;
    private IConstruct? rightValue;
    private int precedence = PrecedenceUndefined;

    public Operation() { }

    public Operation(IConstruct leftValue, Operator @operator, IConstruct rightValue)
    {
        LeftValue = leftValue;
        Operator = @operator;
        RightValue = rightValue;
    }

    public IConstruct LeftValue
    {
        // Null until set, despite the return type; HasLeftValue tells the two states apart.
        get => leftValue!;
        set => leftValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Operator Operator
    {
        get => @operator!;
        set => @operator = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IConstruct RightValue
    {
        get => rightValue!;
        set => rightValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int Precedence
    {
        get => precedence;
        // Negative values are refused, so -1 can only mean "not set", and a precedence once set
        // cannot be cleared.
        set => precedence = value < 0 ? throw new ArgumentException(value.ToString(CultureInfo.InvariantCulture)) : value;
    }

    public bool PrecedenceIsSet => precedence != PrecedenceUndefined;

    internal bool HasLeftValue => leftValue is not null;

    internal bool HasRightValue => rightValue is not null;

    /// <summary>
    /// All three parts must be set before this call. The operands go in unevaluated, which lets
    /// AndOperator skip its right one.
    /// </summary>
    public Literal Transform() => @operator!.Execute(leftValue!, rightValue!);

    public override string ToString() => $"{leftValue} {@operator?.Token} {rightValue}";
}
