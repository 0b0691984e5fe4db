namespace Orvalis.Interpreter;

/// <summary>Makes the tree of a text and collects its variables into the list.</summary>
public delegate IConstruct ParseToConstructDelegate(string expression, List<Variable> currentVariables);

/// <summary>An expression parsed at its first use; a failed parse is tried again at the next use.</summary>
public sealed class ExpressionParseOnDemand : Expression
{
    private readonly ParseToConstructDelegate parse;
    private IConstruct? tree;
    private Dictionary<string, Variable> variables = new(StringComparer.Ordinal);

    public ExpressionParseOnDemand(string source, ParseToConstructDelegate parse) : base(source) =>
        this.parse = parse ?? throw new ArgumentNullException(nameof(parse));

    public override Literal Execute()
    {
        EnsureExpressionParsed();
        return tree!.Transform();
    }

    public override IDictionary<string, Variable> Variables
    {
        get
        {
            EnsureExpressionParsed();
            return variables;
        }
    }

    private void EnsureExpressionParsed()
    {
        if (tree is not null) return;
        var list = new List<Variable>();
        var parsed = parse(Source, list);
        variables = ToDictionary(list);
        tree = parsed;
    }
}
