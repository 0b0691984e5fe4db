using Vantrel.Tools;

const string usage = """
    usage: dotnet run --project src/Tools -- <command> [args]
      validate [contentDir]   load every content file and list every problem (exit 1 when there are any)
      help                    show this text
    """;

switch (args.Length > 0 ? args[0] : "")
{
    case "validate":
        return ValidateCommand.Run(args.Length > 1 ? args[1] : null, Console.Out, Console.Error);
    case "help":
        Console.WriteLine(usage);
        return 0;
    default:
        Console.Error.WriteLine(usage);
        return 1;
}
