using Orvalis.Interpreter;

namespace Vantrel.Tools;

/// <summary>"eval "expr" name=value ...": evaluates an expression once; values are themselves expressions ('text', 5, #2024-01-31#).</summary>
public static class EvalCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count == 0)
        {
            errors.WriteLine("eval needs an expression, for example: eval \"x * 2 + 1\" x=4");
            return 2;
        }
        var engine = new Orvalis.Interpreter.Engine();
        try
        {
            var expression = engine.Parse(args[0]);
            for (var i = 1; i < args.Count; i++)
            {
                var eq = args[i].IndexOf('=');
                if (eq <= 0)
                {
                    errors.WriteLine($"expected name=value, got \"{args[i]}\"");
                    return 2;
                }
                var name = args[i][..eq];
                if (!TryFind(expression, name, out var variable))
                {
                    errors.WriteLine($"the expression has no variable \"{name}\"");
                    return 2;
                }
                var value = args[i][(eq + 1)..];
                variable.Value = value.Length == 0 ? new Text("") : engine.Parse(value).Execute();
            }
            output.WriteLine(expression.Execute().ToString());
            return 0;
        }
        catch (Exception e)
        {
            errors.WriteLine($"{e.GetType().Name}: {Shortened(e.Message)}");
            return 1;
        }
    }

    /// <summary>The longest message echoed whole; a longer one (it quotes the input) is cut, saying how long it was.</summary>
    public const int MessageLength = 300;

    private static string Shortened(string message) =>
        message.Length <= MessageLength ? message : $"{message[..MessageLength]}... ({message.Length} characters in all)";

    // names on the command line match the expression's variables ignoring case, as the parser joins them
    private static bool TryFind(Expression expression, string name, out Variable variable)
    {
        foreach (var pair in expression.Variables)
        {
            if (!string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase)) continue;
            variable = pair.Value;
            return true;
        }
        variable = null!;
        return false;
    }
}
