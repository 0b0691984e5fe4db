namespace Orvalis.Interpreter;

/// <summary>A node of an expression tree; evaluating it gives a value, afresh each time.</summary>
public interface IConstruct
{
    Literal Transform();
}
