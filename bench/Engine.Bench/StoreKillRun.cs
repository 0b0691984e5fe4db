/*
 * Tests that the key-value store survives a process dying at a random moment. Run is the parent:
 * it starts this same program as a writer, lets it save for a few milliseconds, kills it and has
 * Check reopen the folder. Write is the child: it saves a counter with its payloads and prints the
 * number only after the save returns. That printed number is the promise Check holds the store to.
 * The folder is kept between kills, so each writer carries on from the state the last one left.
 */
using System.Diagnostics;

namespace Engine.Bench;

using Engine.Diagnostics;
using Engine.Persistence;

/// <summary>
/// Kills a process in the middle of saving, again and again, and checks after every kill that the store reads whole
/// and holds at least the last save the writer had finished. Run:
/// dotnet run -c Release --project bench/Engine.Bench -- --store-kills 1000
/// </summary>
public static class StoreKillRun
{
    /// <summary>
    /// Shared by the writer and the check, which must agree on how many payloads belong to a save.
    /// </summary>
    private const int PayloadKeys = 20;

    /// <summary>
    /// The result serves as the exit code: 0 when no kill lost anything, 1 otherwise.
    /// </summary>
    public static int Run(int kills)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "store-kills-" + Guid.NewGuid().ToString("N"));
        var random = new Random(1234);
        var lost = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            for (var kill = 1; kill <= kills; kill++)
            {
                var confirmed = -1L;
                using (var writer = StartWriter(folder))
                {
                    // Waiting for the first number ensures that at least one save has finished
                    // before the kill; null means that the writer ended without one.
                    var first = writer.StandardOutput.ReadLine();
                    if (first is null) throw new InvalidOperationException("the writer stopped: " + writer.StandardError.ReadToEnd());
                    confirmed = long.Parse(first);
                    Thread.Sleep(random.Next(1, 40));
                    writer.Kill();
                    // The process must be gone before the store is opened, or it could still be
                    // writing during the check.
                    writer.WaitForExit();
                    // every line read before the kill is a save the writer had finished
                    for (var line = writer.StandardOutput.ReadLine(); line is not null; line = writer.StandardOutput.ReadLine())
                        if (long.TryParse(line, out var n)) confirmed = n;
                }
                if (Check(folder, confirmed) is { } problem)
                {
                    lost++;
                    Console.WriteLine($"kill {kill}: {problem}");
                }
                if (kill % 100 == 0) Console.WriteLine($"{kill} kills, {lost} lost, {watch.Elapsed.TotalSeconds:F0} s");
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        Console.WriteLine($"{kills} kills in the middle of saving: {lost} lost or damaged stores");
        return lost == 0 ? 0 : 1;
    }

    private static string? Check(string folder, long confirmed)
    {
        // Capturing starts before the store is opened, so that what it logs while loading is seen.
        using var log = Log.Capture();
        var store = new FileKeyValueStore(folder);
        if (log.Contains("could not be read") || Directory.GetFiles(folder, "*.damaged-*").Length > 0) return "the store was damaged";
        var counter = store.GetInt("counter", -1);
        // A higher counter is fine: the writer may die after saving 42 but before printing it,
        // leaving 41 confirmed.
        if (counter < confirmed) return $"the store holds save {counter}, the writer had finished save {confirmed}";
        // Each payload starts with its save's number, so with counter 42 a payload starting "41:"
        // shows two saves mixed.
        for (var k = 0; k < PayloadKeys; k++)
            if (!store.GetString("payload " + k).StartsWith(counter + ":", StringComparison.Ordinal)) return $"payload {k} is not of save {counter}";
        return null;
    }

    private static Process StartWriter(string folder)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StoreKillRun).Assembly.Location);
        info.ArgumentList.Add("--store-writer");
        info.ArgumentList.Add(folder);
        return Process.Start(info)!;
    }

    /// <summary>The writer: saves forever, saying the number of each finished save.</summary>
    public static int Write(string folder)
    {
        Log.WriteToConsole = false;
        var store = new FileKeyValueStore(folder);
        var random = new Random(Environment.ProcessId);
        // Numbering continues from the stored counter, so it keeps rising across kills. The loop
        // has no exit; only the kill or an exception ends it.
        for (var n = store.GetInt("counter", 0) + 1; ; n++)
        {
            store.SetInt("counter", n);
            // Payload lengths vary from 10 to 3999 characters, so the amount written differs from
            // save to save.
            for (var k = 0; k < PayloadKeys; k++) store.SetString("payload " + k, n + ":" + new string('x', random.Next(10, 4000)));
            store.Save();
            // This must stay after Save and be flushed at once, since the parent takes a printed
            // number as a finished save.
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}
