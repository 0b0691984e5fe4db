/*
 * Picks a command by the first argument and turns its result into the process exit code. Commands
 * get the console streams passed in rather than reaching for them, and an unknown or missing
 * command prints the usage to the error stream and gives 2.
 */
using Vantrel.Tools.Animation;

namespace Vantrel.Tools;

/// <summary>The authoring command line: stands in for the editor's buttons.</summary>
public static class Program
{
    private const string UsageText =
        "usage: dotnet run --project src/Tools -- <command>\n" +
        "  validate [content folder]            check every content file and list all problems\n" +
        "  generate-animation [content folder]  write the rig clips and controllers\n" +
        "  eval \"<expr>\" [name=value ...]       evaluate an expression; values are expressions too (4, 'text', #2024-01-31#)\n" +
        TsvCommand.Usage + "\n" +
        SheetCommand.Usage;

    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "";
        // Only validate and generate-animation use this; validate receives the null itself, while
        // generate-animation falls back to "content" under the current directory.
        var folder = args.Length > 1 ? args[1] : null;
        switch (command)
        {
            case "validate":
                return ValidateCommand.Run(folder, Console.Out, Console.Error);
            case "generate-animation":
                AnimationContentGenerator.Generate(folder ?? "content");
                return 0;
            case "eval":
                // The slice drops the command name: eval "1+1" passes on just "1+1", and a bare
                // eval passes an empty array.
                return EvalCommand.Run(args[1..], Console.Out, Console.Error);
            case "tsv":
                return TsvCommand.Run(args[1..], Console.In, Console.Out, Console.Error);
            case "sheet":
                return SheetCommand.Run(args[1..], Console.In, Console.Out, Console.Error);
            case "help":
            case "--help":
                Console.Out.WriteLine(UsageText);
                return 0;
            default:
                Console.Error.WriteLine(UsageText);
                return 2;
        }
    }
}
