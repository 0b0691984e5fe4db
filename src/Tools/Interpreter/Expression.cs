namespace Orvalis.Interpreter;

/// <summary>A parsed text: set its variables, then execute it as often as needed.</summary>
public abstract class Expression : IConstruct
{
    protected Expression(string source)
    {
        if (string.IsNullOrEmpty(source)) throw new ArgumentNullException(nameof(source));
        Source = source;
    }

    public string Source { get; }

    public override string ToString() => Source;

    public Literal Transform() => Execute();

    public abstract Literal Execute();

    /// <summary>The variables of the text by the name first written, through which the caller sets their values.</summary>
    public abstract IDictionary<string, Variable> Variables { get; }

    public T Execute<T>() where T : Literal
    {
        var result = Execute();
        if (result is T typed) return typed;
        throw new InvalidCastException($"Return value from '{Source}' is of type {result.GetType().Name}, not of type {typeof(T).Name}");
    }

    /// <summary>A plain text where an expression is expected.</summary>
    public static implicit operator Expression(string text) =>
        new ExpressionParsed("\"" + text + "\"", new Text(text), new List<Variable>());

    /// <summary>A plain truth value where an expression is expected.</summary>
    public static implicit operator Expression(bool value) =>
        new ExpressionParsed(value ? "True" : "False", new Boolean(value), new List<Variable>());

    internal static Dictionary<string, Variable> ToDictionary(List<Variable> variables)
    {
        var map = new Dictionary<string, Variable>(variables.Count, StringComparer.Ordinal);
        foreach (var v in variables) map[v.Name] = v;
        return map;
    }
}
