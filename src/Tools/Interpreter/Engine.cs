namespace Orvalis.Interpreter;

/// <summary>
/// The interpreter's entry: holds the operators and the registered functions, and parses texts into expressions that
/// can be executed any number of times with their variables re-bound in between.
/// </summary>
public sealed partial class Engine
{
    private static readonly OperatorAndPrecedence[] allOperators =
    {
        new(new MultiplyOperator(), 6),
        new(new DivideOperator(), 6),
        new(new ModulusOperator(), 6),
        new(new AddOperator(), 5),
        new(new SubtractOperator(), 5),
        new(new LessThanOperator(), 4),
        new(new LessThanOrEqualToOperator(), 4),
        new(new GreaterThanOperator(), 4),
        new(new GreaterThanOrEqualToOperator(), 4),
        new(new EqualToOperator(), 3),
        new(new NotEqualToOperator(), 3),
        new(new AndOperator(), 2),
        new(new OrOperator(), 1),
    };

    private static readonly ReservedWord[] reservedWords =
    {
        new("true", Boolean.True),
        new("false", Boolean.False),
    };

    private static readonly int parenthesisPrecendence = HighestPrecedence() + 1;

    private readonly List<Function> allFunctions = new();

    public Engine()
    {
        Register(new Sum());
        Register(new Average());
        Register(new If());
        Register(new Format());
        Register(new Max());
        Register(new Sin());
        Register(new Floor());
        Register(new Min());
        Register(new ArrayFunction());
        Register(new Today());
        Register(new Len());
        Register(new Random());
        Register(new RandomGroup());
        Register(new Clamp());
    }

    /// <summary>Adds a function; a name equal (ignoring case) to one already registered makes calls of it fail.</summary>
    public void Register(Function function) => allFunctions.Add(function);

    /// <summary>More operations than any authored formula holds; the tree of a longer text would overflow the stack.</summary>
    public const int MaxOperations = 10_000;

    /// <summary>More nested parentheses and calls than any authored formula holds.</summary>
    public const int MaxNesting = 500;

    /// <summary>Parses the text now; every parse error comes out of this call.</summary>
    public Expression Parse(string expression)
    {
        ArgumentNullException.ThrowIfNull(expression);
        var variables = new List<Variable>();
        var tree = GetConstructFromTokens(Tokens(expression), variables);
        return new ExpressionParsed(expression, tree, variables);
    }

    // The tokens of a whole text, refused before any tree is built when they cannot make one safely.
    private static List<Token> Tokens(string expression)
    {
        var tokens = Tokenizer.Parse(expression, out var unclosed);
        if (unclosed == '#') throw new FormatException("The date is missing its closing '#'");
        if (unclosed != '\0') throw new FormatException($"The text is missing its closing {unclosed}");
        if (tokens.Count == 0) throw new ArgumentOutOfRangeException(null, "The expression is empty");
        int depth = 0, deepest = 0, operations = 0;
        foreach (var token in tokens)
        {
            switch (token.Type)
            {
                case TokenType.LeftParenthesis:
                    deepest = Math.Max(deepest, ++depth);
                    break;
                case TokenType.RightParenthesis:
                    depth--;
                    break;
                case TokenType.Other:
                case TokenType.Identifier when FindOperator(token.Value) is not null:
                    operations++;
                    break;
            }
        }
        if (deepest > MaxNesting) throw new InvalidOperationException($"The expression nests {deepest} parentheses deep; at most {MaxNesting} are read");
        if (operations > MaxOperations) throw new InvalidOperationException($"The expression has {operations} operations; at most {MaxOperations} are read");
        return tokens;
    }

    /// <summary>An expression parsed at its first execution (or first look at its variables).</summary>
    public Expression ParseOnDemand(string expression)
    {
        if (string.IsNullOrEmpty(expression)) throw new ArgumentNullException(nameof(expression));
        return new ExpressionParseOnDemand(expression, ParseToConstruct);
    }

    public IConstruct ParseToConstruct(string expression, List<Variable> currentVariables) =>
        GetConstructFromTokens(Tokens(expression), currentVariables);

    private static int HighestPrecedence()
    {
        var highest = 0;
        foreach (var entry in allOperators) highest = Math.Max(highest, entry.Precedence);
        return highest;
    }

    private sealed record OperatorAndPrecedence(Operator Operation, int Precedence);

    private sealed record ReservedWord(string Word, IConstruct Construct);
}
