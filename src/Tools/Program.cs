using Vantrel.Tools;

return args.Length > 0 && args[0] == "validate"
    ? ValidateCommand.Run(args.Length > 1 ? args[1] : null, Console.Out, Console.Error)
    : Usage();

static int Usage()
{
    Console.Error.WriteLine("usage: dotnet run --project src/Tools -- validate [contentDir]");
    return 2;
}
