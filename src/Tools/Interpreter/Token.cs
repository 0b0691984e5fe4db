/*
 * Carries a piece of expression text and its TokenType from Tokenizer to the code that reads the
 * tokens. Its equality is built for tests such as token == "and", so Equals, both operators and
 * the hash code all work on the text and leave the type out.
 */
using System.Globalization;

namespace Orvalis.Interpreter;

/// <summary>One run of expression text with its type; compares to strings ignoring case, never to other tokens.</summary>
public sealed class Token
{
    public Token(string value, TokenType type)
    {
        Value = value ?? throw new ArgumentNullException(nameof(value));
        Type = type;
    }

    public Token(char value, TokenType type) : this(value.ToString(), type) { }

    public Token() : this(string.Empty, TokenType.Other) { }

    public string Value { get; }

    public TokenType Type { get; }

    public override string ToString() => Value;

    public static bool AreEqual(Token? token, string? value)
    {
        // A null token equals a null string, so token == null works as a null test.
        if (token is null && value is null) return true;
        if (token is null || value is null) return false;
        return string.Compare(token.Value, value, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0;
    }

    public static bool operator ==(Token? token, string? value) => AreEqual(token, value);

    public static bool operator !=(Token? token, string? value) => !AreEqual(token, value);

    public override bool Equals(object? obj) => obj is string s && AreEqual(this, s);

    /// <summary>
    /// Ignores case as AreEqual does, so the token "and" has the hash code that this comparer gives
    /// "AND".
    /// </summary>
    public override int GetHashCode() => StringComparer.InvariantCultureIgnoreCase.GetHashCode(Value);
}
