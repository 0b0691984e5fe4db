using BenchmarkDotNet.Running;

namespace Engine.Bench;

// Run: dotnet run -c Release --project bench/Engine.Bench -- --filter '*' [--job short]
// One timed load of a generated scene: dotnet run -c Release --project bench/Engine.Bench -- --load-probe 50000
// The store's crash run: dotnet run -c Release --project bench/Engine.Bench -- --store-kills 1000
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--store-writer") return StoreKillRun.Write(args[1]);
        if (args.Length >= 1 && args[0] == "--store-kills") return StoreKillRun.Run(args.Length > 1 ? int.Parse(args[1]) : 1000);
        if (args.Length == 2 && args[0] == "--load-probe")
        {
            var root = SceneLoadBench.WriteContent(int.Parse(args[1]));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var count = SceneLoadBench.LoadOnce(root);
            System.Console.WriteLine($"{count} objects loaded in {watch.Elapsed.TotalMilliseconds:F0} ms");
            Directory.Delete(root, true);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
