namespace Vantrel.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: dotnet run --project src/Tools -- <command> [args]");
        return args.Length == 0 ? 1 : 1;
    }
}
