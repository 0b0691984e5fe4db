namespace Vantrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The game window is not built yet.");
        return 1;
    }
}
