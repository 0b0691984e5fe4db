/*
 * Negates EqualToOperator's result, so it accepts the same type pairs and throws for the same
 * mismatches.
 */
namespace Orvalis.Interpreter;

public sealed class NotEqualToOperator : Operator
{
    private readonly EqualToOperator equalToOperator = new();

    public override string Token => "<>";

    /// <summary>
    /// The cast holds because EqualToOperator.Execute either returns a Boolean or throws.
    /// </summary>
    public override Literal Execute(IConstruct argument1, IConstruct argument2) =>
        !(Boolean)equalToOperator.Execute(argument1, argument2);
}
