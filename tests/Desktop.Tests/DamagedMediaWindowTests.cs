/*
 * Runs the built game as its own process on a private copy of the content in which one file has
 * been emptied, overwritten or cut in half. The test waits for two signs, the store on disk and
 * the expected line in the output, then asks the windows to close and checks for exit code 0.
 * Output arrives on other threads, so the list that gathers it is reached only under its lock.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The real program on a content copy with one damaged font or image: it plays on with a stand-in and one line, never a native crash.</summary>
public sealed class DamagedMediaWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "desktop-media-" + Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(_root, "content");

    private string Data => Path.Combine(_root, "data");

    private static void CopyFolder(string from, string to)
    {
        // Folders are made before the files because File.Copy does not create a missing one.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    [InputTheory]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "empty", "fonts/DejaVuSans-Bold.ttf cannot be read: it is empty; bold text uses DejaVuSans.ttf")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "random", "fonts/DejaVuSans-Bold.ttf cannot be read: it is not a TrueType font; bold text uses DejaVuSans.ttf")]
    [InlineData("fonts/DejaVuSans.ttf", "random", "fonts/DejaVuSans.ttf cannot be read: it is not a TrueType font; text uses the default font")]
    [InlineData("sprites/hud_counters.png", "cut", "sprites/hud_counters.png is cut off")]
    public void A_damaged_font_or_image_is_said_once_and_the_game_plays_on(string file, string damage, string line)
    {
        CopyFolder(Engine.Content.ContentFolder.FindRepositoryContent(AppContext.BaseDirectory)!, Content);
        var path = Path.Combine(Content, file);
        var bytes = File.ReadAllBytes(path);
        // The fixed seed gives the same 20,000 bytes on every run. Other damage keeps the first
        // half, rounded down: 1001 bytes become 500.
        File.WriteAllBytes(path, damage switch
        {
            "empty" => Array.Empty<byte>(),
            "random" => new Random(26).GetItems(Enumerable.Range(0, 256).Select(static i => (byte)i).ToArray(), 20_000),
            _ => bytes[..(bytes.Length / 2)],
        });
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Desktop.dll")}\" --content \"{Content}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Keeps this run's saves under the temporary root, so a store found there can only come
        // from this game.
        info.Environment["XDG_DATA_HOME"] = Data;
        using var game = Process.Start(info)!;
        var output = new List<string>();
        // Both streams are read all the time, since a full pipe would block the game; a null line
        // marks the end of a stream and is dropped.
        game.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (output) output.Add(l); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (output) output.Add(l); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var windows = Xdo.WindowsOf(game);
            // the world has started and drawn its interface, text and the cash counter's icon included, once its
            // first save is on disk and the damaged file has been met
            var store = Path.Combine(Data, "red-tape-office", "store.json");
            var expected = line.Replace('/', Path.DirectorySeparatorChar);
            bool Said() { lock (output) return output.Exists(l => l.Contains(expected)); }
            // Waits for both signs but also stops on an early exit or after 120 seconds; the
            // asserts below tell which of these happened.
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(store) && Said()) && !game.HasExited && clock.Elapsed.TotalSeconds < 120) Thread.Sleep(20);
            Assert.False(game.HasExited, $"the game ended with {(game.HasExited ? game.ExitCode : 0)}");
            Assert.True(File.Exists(store), "the world never saved");
            Assert.True(Said(), "the damaged file was never reported");
            foreach (var id in windows) X11.RequestClose(long.Parse(id));

            Assert.True(game.WaitForExit(120_000), "the game did not close");
            Assert.Equal(0, game.ExitCode);
            // The wait with a timeout can return before the last output has been handled. This one
            // also waits for both streams to end, so the count below sees every line.
            game.WaitForExit();
            lock (output)
                Assert.Single(output, l => l.Contains(expected));
        }
        finally
        {
            // A failed assert leaves the game running, and it would still be using the folder that
            // Dispose deletes.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
