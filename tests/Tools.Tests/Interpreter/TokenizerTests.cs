/*
 * Checks how text is cut into tokens, how a token compares with strings, and how the one-ahead
 * cursor behaves at its end. Describe turns each token into a short string, so a whole token list
 * can be compared with the strings in a table row. The tokenizer accepts texts that the parser
 * later refuses, such as an unclosed quote, so those rows expect tokens and not an exception.
 */
using Orvalis.Interpreter;

namespace Tools.Tests.Interpreter;

public class TokenizerTests
{
    // Each expected token is "type:value"; N number, I identifier, L "(", R ")", C ",", T text, D date, O other.
    [Theory]
    [InlineData("max(a, 2)", "I:max", "L:(", "I:a", "C:,", "N:2", "R:)")]
    [InlineData("a\tb", "I:a", "I:b")]
    [InlineData("a\n+ b", "I:a", "O:\n+", "I:b")]
    [InlineData("'it''s'", "T:its")]
    [InlineData("\"it's\"", "T:it's")]
    [InlineData("''", "T:")]
    [InlineData("#2020-01-31#", "D:2020-01-31")]
    [InlineData("##")]
    [InlineData("1 -2", "N:1", "N:-2")]
    [InlineData("-.5", "N:-.5")]
    [InlineData("_x1", "I:_x1")]
    [InlineData("AND and", "I:AND", "I:and")]
    [InlineData("x <= 1 <> y >= 2", "I:x", "O:<=", "N:1", "O:<>", "I:y", "O:>=", "N:2")]
    [InlineData("abc12 1.2.3 1x", "I:abc12", "N:1.2.3", "N:1", "I:x")]
    [InlineData("((", "L:(", "L:(")]
    [InlineData("3-5", "N:3-5")]
    [InlineData("x-1", "I:x", "N:-1")]
    [InlineData("x - 1", "I:x", "O:-", "N:1")]
    [InlineData("2*-3", "N:2", "O:*", "N:-3")]
    [InlineData("2*-x", "N:2", "O:*-", "I:x")]
    [InlineData("a\0b", "I:a")]
    [InlineData("")]
    [InlineData("   \t ")]
    [InlineData("'unclosed (x, y", "T:unclosed (x, y")]
    [InlineData("#2020-01-31", "D:2020-01-31")]
    public void Cuts_text_into_tokens(string text, params string[] expected)
    {
        // A minus directly before a digit joins the number, so 1 -2 is two numbers with no
        // operator, while x - 1 keeps the minus as an operator. A doubled quote inside a quoted
        // text becomes one. Empty quotes still give a token but ## gives none, and a null
        // character ends the text.
        var tokens = Tokenizer.Parse(text).Select(Describe).ToArray();
        Assert.Equal(expected, tokens);
    }

    [Theory]
    [InlineData("'a(b'", "a(b")]
    [InlineData("'x, y'", "x, y")]
    [InlineData("'f(1)' + 'g'", "f(1)")]
    [InlineData("#1/2/2024 (local)#", "1/2/2024 (local)")]
    public void Parentheses_and_commas_inside_quotes_and_dates_stay_in_the_token(string text, string first)
    {
        // Looks only at the first token, which is enough to show that a parenthesis or comma
        // inside the delimiters did not split it.
        Assert.Equal(first, Tokenizer.Parse(text)[0].Value);
    }

    [Fact]
    public void Tokens_compare_to_strings_ignoring_case_but_never_to_tokens()
    {
        var token = new Token("And", TokenType.Identifier);
        Assert.True(token == "AND");
        Assert.False(token != "and");
        Assert.True(token.Equals("aNd"));
        // Equals gives false even for a token with the same value and type, so a search or a set
        // that relies on Equals will not match tokens by content.
        Assert.False(token.Equals(new Token("And", TokenType.Identifier)));
        Assert.True(Token.AreEqual(null, null));
        Assert.False(Token.AreEqual(token, null));
        Assert.Equal("", new Token().Value);
        Assert.Equal(TokenType.Other, new Token().Type);
        Assert.Throws<ArgumentNullException>(() => new Token(null!, TokenType.Text));
    }

    [Fact]
    public void Peekable_cursor_looks_one_ahead_and_ends_at_the_default_value()
    {
        using var chars = new PeekableEnumerator<char>("ab");
        Assert.Equal('a', chars.Peek);
        Assert.True(chars.MoveNext());
        Assert.Equal('a', chars.Current);
        Assert.Equal('b', chars.Peek);
        Assert.True(chars.MoveNext());
        // Past the end, Peek and Current return the type's default, here the null character. A
        // character cursor can therefore be tested against that value instead of calling CanPeek.
        Assert.Equal('\0', chars.Peek);
        Assert.False(chars.MoveNext());
        Assert.Equal('\0', chars.Current);

        using var tokens = new PeekableEnumerator<Token>(new List<Token>());
        Assert.False(tokens.CanPeek);
        Assert.False(tokens.MoveNext());
    }

    private static string Describe(Token t) => t.Type switch
    {
        TokenType.Number => "N",
        TokenType.Identifier => "I",
        TokenType.LeftParenthesis => "L",
        TokenType.RightParenthesis => "R",
        TokenType.Comma => "C",
        TokenType.Text => "T",
        TokenType.DateTime => "D",
        _ => "O",
    } + ":" + t.Value;
}
