/*
 * Walks the expression once, character by character, giving each character a class and gathering a
 * run of the same class into one token. When the class changes, Close emits the gathered text and
 * a new run starts. Quote marks, date marks and blanks steer the walk but are left out of the
 * tokens.
 */
using System.Text;

namespace Orvalis.Interpreter;

/// <summary>Cuts expression text into tokens; never fails.</summary>
public static class Tokenizer
{
    public static List<Token> Parse(string expression) => Parse(expression, out _);

    /// <summary>Cuts the text as <see cref="Parse(string)"/> does, and tells the quote or date mark left open at its end ('\0' for none).</summary>
    public static List<Token> Parse(string expression, out char unclosed)
    {
        ArgumentNullException.ThrowIfNull(expression);
        var tokens = new List<Token>();
        var text = new StringBuilder();
        // The first run starts empty, so the Close at the first change of class emits nothing for
        // it.
        var type = TokenType.Other;
        var inQuote = false;
        var quoteChar = '\0';
        var inDate = false;

        using var chars = new PeekableEnumerator<char>(expression);
        while (chars.MoveNext())
        {
            var c = chars.Current;
            TokenType cls;
            var hasChar = true;
            // Quotes are tested before dates, so a # inside a quoted text is an ordinary
            // character.
            if (inQuote || c == '"' || c == '\'')
            {
                if (!inQuote)
                {
                    inQuote = true;
                    quoteChar = c;
                    cls = TokenType.Text;
                    hasChar = false;
                }
                else if (c == quoteChar)
                {
                    inQuote = false;
                    cls = type;
                    // The class stays Text after the closing mark; the token is emitted only when
                    // another class follows or the input ends.
                    hasChar = false;
                }
                else cls = type;
            }
            else if (inDate || c == '#')
            {
                if (!inDate)
                {
                    inDate = true;
                    cls = TokenType.DateTime;
                    hasChar = false;
                }
                else if (c == '#')
                {
                    inDate = false;
                    cls = type;
                    hasChar = false;
                }
                else cls = type;
            }
            else if (c == ' ' || c == '\t')
            {
                // Blanks add no text, so their run yields no token, yet the change of class still
                // separates: "a b" gives two identifiers.
                cls = TokenType.Whitespace;
                // A digit continues an identifier but cannot start one: "a1" is one token, while
                // "1a" is the number 1 and then the identifier a.
                hasChar = false;
            }
            else if (IsIdentifierChar(c) || char.IsAsciiDigit(c) && type == TokenType.Identifier) cls = TokenType.Identifier;
            else if (IsNumberChar(c) || c == '-' && IsNumberChar(chars.Peek)) cls = TokenType.Number;
            else if (c == '(') cls = TokenType.LeftParenthesis;
            else if (c == ')') cls = TokenType.RightParenthesis;
            else if (c == ',') cls = TokenType.Comma;
            else cls = TokenType.Other;

            // parentheses and commas are tokens of their own; inside quotes and dates they are classed as the text
            if (cls == type && cls is not (TokenType.LeftParenthesis or TokenType.RightParenthesis or TokenType.Comma))
            {
                // Neighbouring characters of class Other merge as well, which keeps "<>" and "<="
                // whole.
                if (hasChar) text.Append(c);
                continue;
            }
            // Emits the finished run under its old type, so this must come before type changes.
            // For "((" it emits the first parenthesis before the second is stored.
            Close(tokens, text, type);
            type = cls;
            if (hasChar) text.Append(c);
        }
        Close(tokens, text, type);
        unclosed = inQuote ? quoteChar : inDate ? '#' : '\0';
        return tokens;
    }

    private static void Close(List<Token> tokens, StringBuilder text, TokenType type)
    {
        // An empty run is dropped unless it is Text, because '' is a real, empty text value.
        if (type == TokenType.Text || text.Length > 0) tokens.Add(new Token(text.ToString(), type));
        text.Clear();
    }

    private static bool IsIdentifierChar(char c) => c == '_' || char.IsAsciiLetter(c);

    /// <summary>
    /// A minus sign joins a number only when one of these characters follows: "-5" is one number,
    /// while the minus in "- 5" is Other.
    /// </summary>
    private static bool IsNumberChar(char c) => c == '.' || char.IsAsciiDigit(c);
}
