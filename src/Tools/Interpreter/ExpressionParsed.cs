/*
 * Keeps a finished tree beside the variables collected for it; executing walks the tree again each
 * time, so nothing is cached between runs.
 */
namespace Orvalis.Interpreter;

/// <summary>An expression parsed at once; its tree never changes.</summary>
public sealed class ExpressionParsed : Expression
{
    private readonly IConstruct tree;
    private readonly Dictionary<string, Variable> variables;

    public ExpressionParsed(string source, IConstruct tree, List<Variable> variables) : base(source)
    {
        this.tree = tree ?? throw new ArgumentNullException(nameof(tree));
        // The dictionary holds the same Variable objects as the list; if a name occurs twice, the
        // later entry wins.
        this.variables = ToDictionary(variables ?? throw new ArgumentNullException(nameof(variables)));
    }

    public override Literal Execute() => tree.Transform();

    public override IDictionary<string, Variable> Variables => variables;
}
