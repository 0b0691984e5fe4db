namespace Orvalis.Interpreter;

/// <summary>What a run of expression characters is.</summary>
public enum TokenType
{
    Number = 0,
    Identifier = 1,
    LeftParenthesis = 2,
    RightParenthesis = 3,
    Comma = 4,
    Text = 5,
    Whitespace = 6,
    DateTime = 7,
    Other = 8,
}
