namespace Orvalis.Interpreter;

/// <summary>An operator written between two operands; it receives them unevaluated and evaluates them itself.</summary>
public abstract class Operator
{
    protected Operator() { }

    /// <summary>How the operator is written ("+", "AND").</summary>
    public abstract string Token { get; }

    public abstract Literal Execute(IConstruct argument1, IConstruct argument2);

    protected T GetTransformedConstruct<T>(IConstruct construct) where T : Literal => CastConstructToType<T>(construct.Transform());

    private T CastConstructToType<T>(Literal literal) where T : Literal =>
        literal as T ?? throw new InvalidOperationException(
            $"{literal} construct is not of type {typeof(T).Name} and cannot be used with the {Token} operator");

    protected static string TypeName(Literal literal) => literal.GetType().Name;
}
