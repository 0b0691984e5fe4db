using BenchmarkDotNet.Running;

namespace Engine.Bench;

// Run: dotnet run -c Release --project bench/Engine.Bench -- --filter '*' [--job short]
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
