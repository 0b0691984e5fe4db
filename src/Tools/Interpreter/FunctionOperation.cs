/*
 * Evaluating this node hands the constructs to the function, which decides what to transform, so
 * an argument may not run at all, like the branch that If does not choose.
 */
namespace Orvalis.Interpreter;

/// <summary>A call of a function with its argument constructs, passed unevaluated.</summary>
public sealed class FunctionOperation : IConstruct
{
    public FunctionOperation(Function function, IConstruct[] arguments)
    {
        Function = function ?? throw new ArgumentNullException(nameof(function));
        Arguments = arguments ?? throw new ArgumentNullException(nameof(arguments));
    }

    public Function Function { get; }

    public IConstruct[] Arguments { get; }

    public Literal Transform() => Function.Execute(Arguments);

    public override string ToString() => Function.ToString();
}
