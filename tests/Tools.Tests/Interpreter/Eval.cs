/*
 * Shared shorthand for the interpreter tests: Run parses, binds and executes a text, Print and
 * Failure turn the outcome into a string, and Kind keeps just the exception's type name.
 */
using Orvalis.Interpreter;

namespace Tools.Tests.Interpreter;

using Engine = Orvalis.Interpreter.Engine;

internal static class Eval
{
    /// <summary>Parses and executes a text; "name=expr" pairs set variables first.</summary>
    public static Literal Run(string text, params string[] bindings)
    {
        var engine = new Engine();
        var expression = engine.Parse(text);
        foreach (var b in bindings)
        {
            // Splits at the first '=', so the expression may hold more: "x=1=1" binds x to "1=1".
            var eq = b.IndexOf('=');
            expression.Variables[b[..eq]].Value = engine.Parse(b[(eq + 1)..]);
        }
        return expression.Execute();
    }

    public static string Print(string text, params string[] bindings) => Run(text, bindings).ToString();

    /// <summary>The failure of parsing or executing a text, as "Kind: message".</summary>
    public static string Failure(string text, params string[] bindings)
    {
        try
        {
            Run(text, bindings);
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
        // Stands outside the try, so the catch cannot report it as the expected failure.
        throw new Xunit.Sdk.XunitException($"'{text}' did not fail");
    }

    public static string Kind(string text) => Failure(text).Split(':')[0];
}
