using System.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests;

/// <summary>The real program killed with kill -9 while it plays: the store always reads back whole, and only the last frame can be lost.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const string GlobalKey = "save_game_global";
    private const string MapleKey = "save_game_world_maple";
    private const int XpPerPress = 50;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "desktop-crash-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> _started = new();

    private string StoreFile => Path.Combine(_data, "red-tape-office", "store.json");

    private Process Start()
    {
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Desktop.dll")}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_DATA_HOME"] = _data;
        var game = Process.Start(info)!;
        game.OutputDataReceived += static (_, _) => { };
        game.ErrorDataReceived += static (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        _started.Add(game);
        return game;
    }

    private static string Window(Process game) => Xdo.WindowsOf(game)[0];

    /// <summary>The store as it is on disk; every record in it must parse on its own.</summary>
    private Dictionary<string, string>? ReadStore()
    {
        if (!File.Exists(StoreFile)) return null;
        var values = JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(StoreFile))!;
        foreach (var key in values.Keys.Where(k => k.StartsWith("save_game"))) JObject.Parse(values[key]);
        return values;
    }

    private int? SavedXp() => ReadStore() is { } store && store.TryGetValue(MapleKey, out var text) ? JObject.Parse(text)["Xp"]!.Value<int>() : null;

    private float? SavedGameTime() => ReadStore() is { } store && store.TryGetValue(GlobalKey, out var text) ? JObject.Parse(text)["GameTime"]!.Value<float>() : null;

    // A last resort for a game that never gets there; a loaded machine takes its time.
    private const double Patience = 120;

    private static T WaitFor<T>(Func<T?> read, Func<T, bool> done, double seconds, string what) where T : struct
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (read() is { } value && done(value)) return value;
            Thread.Sleep(10);
        }
        throw new Xunit.Sdk.XunitException($"{what} within {seconds} s");
    }

    // A press the game has seen both ways: held until its save is on disk, then let go and the focus taken away,
    // whose own save says a frame has read the release (the window lets go of every key as it loses the focus).
    private void Press(string window, int xp)
    {
        Xdo.Run($"windowfocus --sync {window}");
        Xdo.Run($"keydown --window {window} x");
        WaitFor(SavedXp, saved => saved == xp, Patience, $"the press to {xp} was not saved");
        var pressed = SavedGameTime()!.Value;
        Xdo.Run($"keyup --window {window} x");
        X11.FocusRoot();
        WaitFor(SavedGameTime, t => t > pressed, Patience, "the game did not save as it lost the focus");
    }

    private static void Kill(Process game)
    {
        game.Kill(entireProcessTree: true);
        Assert.True(game.WaitForExit(120_000), "the killed game did not go");
    }

    [InputFact]
    public void A_killed_game_loses_at_most_its_last_frame_and_its_records_always_read_back_whole()
    {
        var game = Start();
        var window = Window(game);
        // how soon it gets there is the boot probe's business (bench/Game.Bench --boot-probe)
        Assert.Equal(0, WaitFor(SavedXp, static _ => true, Patience, "Maple Ward was not saved"));
        Assert.Equal("maple", JObject.Parse(ReadStore()![GlobalKey])["WorldId"]!.Value<string>());

        // every change reaches the disk in the frame it is made: a kill after it finds it there
        for (var i = 1; i <= 3; i++) Press(window, i * XpPerPress);
        Kill(game);
        Assert.Equal(3 * XpPerPress, SavedXp());

        // killed at any moment of a frame that changes something: the record is the one before or after it, never torn
        var expected = 3 * XpPerPress;
        for (var round = 0; round < 4; round++)
        {
            var before = SavedGameTime()!.Value;
            game = Start();
            window = Window(game);
            // the restarted world saves once it has started: its clock goes on from the saved time
            WaitFor(SavedGameTime, t => t > before, Patience, "the restarted game did not save");
            Assert.Equal(expected, SavedXp());
            Xdo.Run($"windowfocus --sync {window}");
            Xdo.Run($"keydown --window {window} x");
            // killed at no moment in particular: either record is right
            Thread.Sleep(40 + round * 30);
            Kill(game);
            Xdo.Run("keyup x");
            var xp = SavedXp()!.Value;
            Assert.True(xp == expected || xp == expected + XpPerPress, $"round {round}: {xp} after {expected}");
            expected = xp;
        }
    }

    private static readonly (string Name, int Number)[] Signals = { ("TERM", 15), ("INT", 2), ("HUP", 1) };

    // A game started from a background job inherits an ignored SIGINT (and may be the same for others): those it can never see.
    public static TheoryData<string> StopSignals()
    {
        var status = File.Exists("/proc/self/status") ? File.ReadAllLines("/proc/self/status") : Array.Empty<string>();
        var ignored = status.FirstOrDefault(static l => l.StartsWith("SigIgn:")) is { } line ? Convert.ToUInt64(line[7..].Trim(), 16) : 0UL;
        var data = new TheoryData<string>();
        foreach (var (name, number) in Signals)
            if ((ignored & (1UL << (number - 1))) == 0) data.Add(name);
        return data;
    }

    // What a desktop sends at logout or shutdown, Ctrl+C, a closed terminal: each ends the game as closing its window does.
    [InputTheory]
    [MemberData(nameof(StopSignals))]
    public void A_stop_signal_writes_the_quit_save_and_exits_cleanly(string signal)
    {
        var game = Start();
        var window = Window(game);
        WaitFor(SavedXp, static _ => true, Patience, "Maple Ward was not saved");
        Press(window, XpPerPress);
        // nothing saves from here on but the quit: the game neither has the focus nor is played
        var before = SavedGameTime()!.Value;

        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {game.Id}") { UseShellExecute = false })!)
            Assert.True(kill.WaitForExit(10_000));

        Assert.True(game.WaitForExit(30_000), $"the game did not end on SIG{signal}");
        Assert.Equal(0, game.ExitCode);
        // the quit save holds the clock of the last frame, later than any save made while playing
        Assert.True(SavedGameTime() > before, $"no quit save after SIG{signal}");
        Assert.Equal(XpPerPress, SavedXp());
        var again = Start();
        Window(again);
        Assert.False(again.HasExited, "the lock was not released");
    }

    public void Dispose()
    {
        foreach (var game in _started)
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.Dispose();
        }
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }
}
