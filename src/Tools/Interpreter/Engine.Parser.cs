/*
 * Turns a token list into a tree of constructs that can be evaluated. GetConstructFromTokens
 * drives the steps: tokens become values, operators and parentheses, then a flat chain of
 * operations in which neighbours share an operand, then precedences are set on the chain and it is
 * folded into one root. Function arguments go through the same path recursively. The variable list
 * is passed through all of it and grows on the way, so a name used several times ends up as one
 * Variable.
 */
using System.Globalization;

namespace Orvalis.Interpreter;

// Tokens to tree: translate, chain the operations, give them precedences from parentheses and operators, then join.
public sealed partial class Engine
{
    /// <summary>
    /// Malformed input is reported by exceptions, never by a null result. New variables are
    /// appended to currentVariables, which the caller shares with nested calls.
    /// </summary>
    private IConstruct GetConstructFromTokens(List<Token> tokens, List<Variable> currentVariables)
    {
        var translated = TranslateTokens(tokens, currentVariables);
        if (translated.Count == 0) throw new ArgumentOutOfRangeException(null, "The expression is empty");
        if (translated.Count == 1)
            return translated[0] is ConstructToken only ? only.Value
                : throw new InvalidCastException("Expecting a value, not " + translated[0]);
        // Has to come before the chain is built: "(1)" holds three tokens but no operator, so its
        // chain would be empty and there would be no root to return.
        if (LoneValue(translated) is { } lone) return lone;
        var operations = TranslateTokensToOperations(translated);
        // The chain holds one operation per operator token, in the same order, which lets both
        // passes step through the two lists together. Each pass runs to the end, so the second
        // needs new enumerators.
        using (var ops = new PeekableEnumerator<Operation>(operations))
        using (var toks = new PeekableEnumerator<TranslatedToken>(translated))
        {
            SetExpressionPrecedenceFromParentheses(ops, toks, 0);
            // At depth 0 the walk stops on a right parenthesis only if nothing opened it, as in "1
            // + 2) * 3".
            if (toks.Current is RightParenthesisToken)
                throw new InvalidOperationException("Unexpected right parenthesis token without a left one");
        }
        using (var ops = new PeekableEnumerator<Operation>(operations))
        using (var toks = new PeekableEnumerator<TranslatedToken>(translated))
            SetExpressionPrecedenceFromOperators(ops, toks);
        return TranslateToTreeUsingPrecedence(operations);
    }

    // A value wrapped only in balanced parentheses, such as (1) or ((x)), stands for itself.
    private static IConstruct? LoneValue(List<TranslatedToken> translated)
    {
        IConstruct? value = null;
        var depth = 0;
        foreach (var t in translated)
        {
            switch (t)
            {
                case ConstructToken c:
                    // A second value means this is not a lone value; null sends the caller on to
                    // the chain, which reports two values in a row.
                    if (value is not null) return null;
                    value = c.Value;
                    break;
                case LeftParenthesisToken:
                    depth++;
                    break;
                case RightParenthesisToken:
                    // Closed before it was opened; null leaves the error to the parenthesis pass.
                    if (--depth < 0) return null;
                    break;
                default:
                    return null;
            }
        }
        if (value is null) return null;
        if (depth > 0) throw new InvalidOperationException("Missing ending right parenthesis token");
        return value;
    }

    private List<TranslatedToken> TranslateTokens(List<Token> tokens, List<Variable> currentVariables)
    {
        var result = new List<TranslatedToken>(tokens.Count);
        using var tokensEnum = new PeekableEnumerator<Token>(tokens);
        while (tokensEnum.MoveNext())
        {
            var token = tokensEnum.Current;
            switch (token.Type)
            {
                case TokenType.Number:
                    result.Add(new ConstructToken(Number.Parse(token.Value)));
                    break;
                case TokenType.Identifier:
                    // Operators spelled as words are tried before reserved words, functions and
                    // variables, so such a word cannot name a variable. The match respects case,
                    // so another casing is treated as an ordinary identifier.
                    if (FindOperator(token.Value) is { } word) result.Add(new OperatorToken(word));
                    else result.Add(new ConstructToken(TranslateIdentifierToken(tokensEnum, currentVariables)));
                    break;
                case TokenType.LeftParenthesis:
                    result.Add(new LeftParenthesisToken());
                    break;
                case TokenType.RightParenthesis:
                    result.Add(new RightParenthesisToken());
                    break;
                case TokenType.Text:
                    result.Add(new ConstructToken(new Text(token.Value)));
                    break;
                case TokenType.DateTime:
                    result.Add(new ConstructToken(DateTime.Parse(token.Value)));
                    break;
                case TokenType.Other:
                    result.Add(new OperatorToken(FindOperator(token.Value)
                        ?? throw new InvalidOperationException(token.Value + " in an unknown operation")));
                    break;
                default:
                    // A comma outside a function call ends up here, because commas between
                    // arguments are consumed while the arguments are collected.
                    throw new NotImplementedException();
            }
        }
        return result;
    }

    private static Operator? FindOperator(string text)
    {
        foreach (var entry in allOperators)
            if (string.Equals(entry.Operation.Token, text, StringComparison.Ordinal)) return entry.Operation;
        return null;
    }

    /// <summary>
    /// Compares by reference, which works because the operators in the tokens were taken from this
    /// same list by FindOperator.
    /// </summary>
    private static int PrecedenceOf(Operator op)
    {
        foreach (var entry in allOperators)
            if (ReferenceEquals(entry.Operation, op)) return entry.Precedence;
        return 0;
    }

    /// <summary>
    /// Names resolve in a fixed order: reserved word, then function if "(" follows, then variable,
    /// each ignoring case. For a function the enumerator is left on its closing parenthesis, so the
    /// caller's next step lands after the call.
    /// </summary>
    private IConstruct TranslateIdentifierToken(PeekableEnumerator<Token> tokensEnum, List<Variable> currentVariables)
    {
        var name = tokensEnum.Current.Value;
        foreach (var word in reservedWords)
            if (string.Compare(word.Word, name, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0) return word.Construct;

        if (tokensEnum.Peek is { Type: TokenType.LeftParenthesis })
        {
            Function? found = null;
            foreach (var f in allFunctions)
            {
                if (string.Compare(f.Name, name, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) != 0) continue;
                // Two functions whose names differ only by case would be ambiguous, so the search
                // goes on after a hit to detect that.
                if (found is not null) throw new InvalidOperationException("Sequence contains more than one matching element");
                found = f;
            }
            if (found is null) throw new InvalidOperationException($"Function '{name}' is undefined");
            return new FunctionOperation(found, GetFunctionArguments(tokensEnum, currentVariables));
        }

        // Returning the existing instance lets one assignment reach each use. In "X + x" both
        // sides are the same Variable, named X after the first spelling.
        foreach (var v in currentVariables)
            if (string.Compare(v.Name, name, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0) return v;
        var variable = new Variable(name);
        currentVariables.Add(variable);
        return variable;
    }

    /// <summary>
    /// Expects the enumerator on the function name with "(" next, and leaves it on the matching
    /// ")".
    /// </summary>
    private IConstruct[] GetFunctionArguments(PeekableEnumerator<Token> tokensEnum, List<Variable> currentVariables)
    {
        var functionName = tokensEnum.Current.Value;
        tokensEnum.MoveNext(); // onto "("
        if (tokensEnum.Peek is { Type: TokenType.RightParenthesis })
        {
            tokensEnum.MoveNext();
            return System.Array.Empty<IConstruct>();
        }
        var arguments = new List<IConstruct>();
        while (true)
        {
            var argumentTokens = GetFunctionArgumentTokens(functionName, tokensEnum, currentVariables);
            arguments.Add(GetConstructFromTokens(argumentTokens, currentVariables));
            // Still the token that ended this argument, since the recursive call above walks its
            // own list. A comma means another argument follows.
            if (tokensEnum.Current.Type == TokenType.RightParenthesis) return arguments.ToArray();
        }
    }

    private static List<Token> GetFunctionArgumentTokens(string functionName, PeekableEnumerator<Token> tokensEnum, List<Variable> currentVariables)
    {
        var collected = new List<Token>();
        var nesting = 0;
        var terminated = false;
        while (tokensEnum.MoveNext())
        {
            var token = tokensEnum.Current;
            // The "or" belongs to the pattern, so the nesting test covers both token types. In
            // f(g(1, 2), 3) the inner comma and parenthesis are collected, and only the comma
            // before 3 ends the first argument.
            if (nesting == 0 && token.Type is TokenType.Comma or TokenType.RightParenthesis)
            {
                terminated = true;
                break;
            }
            if (token.Type == TokenType.LeftParenthesis) nesting++;
            else if (token.Type == TokenType.RightParenthesis) nesting--;
            collected.Add(token);
        }
        // Checked first, so "f(" is reported as an empty argument, while "f(1" gets the message
        // about the missing terminator.
        if (collected.Count == 0) throw new InvalidOperationException($"{functionName} has an empty argument");
        if (!terminated) throw new InvalidOperationException($"{functionName} is missing a terminating argument character; ',' or ')'");
        return collected;
    }

    /// <summary>
    /// Checks that values and operators alternate, and skips parentheses, whose effect is added
    /// later as precedence. "1 + 2 * 3" becomes the two operations [1 + 2] and [2 * 3].
    /// </summary>
    private static List<Operation> TranslateTokensToOperations(List<TranslatedToken> tokens)
    {
        var chain = new List<Operation>();
        var current = new Operation();
        var lastWasValue = false;
        Operator? lastOperator = null;
        foreach (var token in tokens)
        {
            switch (token)
            {
                case ConstructToken value:
                    if (lastWasValue) throw new InvalidOperationException("Expecting operation not a value; " + value);
                    lastWasValue = true;
                    if (!current.HasLeftValue) current.LeftValue = value.Value;
                    else if (!current.HasRightValue)
                    {
                        current.RightValue = value.Value;
                        chain.Add(current);
                        // The value just used on the right also starts the next operation; joining
                        // later replaces one of the two copies with a whole operation.
                        current = new Operation { LeftValue = value.Value };
                    }
                    break;
                case OperatorToken op:
                    if (!lastWasValue) throw new InvalidOperationException("Expecting value not an operation; " + op);
                    lastWasValue = false;
                    lastOperator = op.Value;
                    current.Operator = op.Value;
                    break;
            }
        }
        // After a trailing operator the unfinished operation was never added to the chain, so
        // without this check it would vanish silently.
        if (lastOperator is not null && !lastWasValue)
            throw new InvalidOperationException("Expecting value after the last operation; " + lastOperator.Token);
        return chain;
    }

    /// <summary>
    /// Recursion shares both enumerators, so a nested call takes up where its caller stood and
    /// returns just after the matching ")".
    /// </summary>
    private static void SetExpressionPrecedenceFromParentheses(PeekableEnumerator<Operation> operations,
        PeekableEnumerator<TranslatedToken> tokens, int depth)
    {
        while (tokens.MoveNext())
        {
            switch (tokens.Current)
            {
                case LeftParenthesisToken:
                    SetExpressionPrecedenceFromParentheses(operations, tokens, depth + 1);
                    break;
                case OperatorToken:
                    operations.MoveNext();
                    // Assigns where the operator pass adds, so this pass must run first. In "(1 +
                    // 2) * 3" the plus gets one multiple and the times gets 0; the multiple has to
                    // exceed the gaps between operator precedences for the parentheses to win.
                    operations.Current.Precedence = depth * parenthesisPrecendence;
                    break;
                case RightParenthesisToken:
                    return;
            }
        }
        if (depth > 0) throw new InvalidOperationException("Missing ending right parenthesis token");
    }

    private static void SetExpressionPrecedenceFromOperators(PeekableEnumerator<Operation> operations, PeekableEnumerator<TranslatedToken> tokens)
    {
        while (tokens.MoveNext())
        {
            if (tokens.Current is not OperatorToken op) continue;
            operations.MoveNext();
            operations.Current.Precedence += PrecedenceOf(op.Value);
        }
    }

    /// <summary>
    /// Folds from the highest precedence down, and needs at least one operation. In "1 + 2 * 3" the
    /// product goes first and replaces the 2 on the right of the sum, which remains as root. In "1
    /// - 2 - 3" the left one goes first and becomes the left operand of the other, giving (1 - 2) -
    /// 3.
    /// </summary>
    private static Operation TranslateToTreeUsingPrecedence(List<Operation> operations)
    {
        var order = new List<(Operation Op, int Position)>(operations.Count);
        for (var i = 0; i < operations.Count; i++) order.Add((operations[i], i));
        // a stable sort: equal precedences join from the left
        var sorted = order.OrderByDescending(static p => p.Op.Precedence).ThenBy(static p => p.Position).ToList();
        var chain = new List<Operation>(operations);
        foreach (var (op, _) in sorted)
        {
            if (chain.Count <= 1) break;
            // Looked up anew each time, because removals shift the positions recorded before
            // sorting.
            var p = chain.IndexOf(op);
            if (p > 0) chain[p - 1].RightValue = op;
            if (p + 1 < chain.Count) chain[p + 1].LeftValue = op;
            chain.RemoveAt(p);
        }
        return chain[0];
    }

    /// <summary>
    /// Tokens after names and operators are resolved. Their ToString texts go into the error
    /// messages of the steps above.
    /// </summary>
    private abstract class TranslatedToken { }

    private sealed class ConstructToken : TranslatedToken
    {
        public ConstructToken(IConstruct value) => Value = value ?? throw new ArgumentNullException(nameof(value));
        public IConstruct Value { get; }
        public override string ToString() => Value.ToString() ?? "";
    }

    private sealed class OperatorToken : TranslatedToken
    {
        public OperatorToken(Operator value) => Value = value ?? throw new ArgumentNullException(nameof(value));
        public Operator Value { get; }
        public override string ToString() => Value.Token;
    }

    private sealed class LeftParenthesisToken : TranslatedToken
    {
        public override string ToString() => "(";
    }

    private sealed class RightParenthesisToken : TranslatedToken
    {
        public override string ToString() => ")";
    }
}
