/*
 * Runs the built Desktop.dll as a child process and judges it by its exit code, output, windows
 * and saved store. Failures at start-up go through RunDesktop, which waits for the end and returns
 * both streams; tests that need a living game start it themselves, find its windows through Xdo,
 * then close or kill it. Those games get a fresh XDG_DATA_HOME, and copies meet only where a test
 * hands them the same folder. The test of the content's location is the exception: it calls
 * ContentFolder.Locate directly.
 */
using System.Diagnostics;
using Vantrel.Idle;

namespace Desktop.Tests;

/// <summary>The desktop program's start-up failures: one clear line, exit code 1, no hang.</summary>
public sealed class ProgramTests
{
    /// <summary>
    /// A null display removes DISPLAY from the child's environment; any other value replaces it.
    /// </summary>
    private static (int Code, string Out, string Err) RunDesktop(string arguments, string? display)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Desktop.dll")}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child would otherwise inherit this process's DISPLAY and could open a window on it.
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        // Both streams are read while the program runs: a full pipe would block it, and the wait
        // below would take that for a hang.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program hung");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    // The close button sends the window a close request: the game saves (quit hooks, store flush) and exits cleanly.
    [InputFact]
    public void Closing_the_window_saves_and_exits_cleanly()
    {
        // A new folder for each run, so a store found in it can only come from this game.
        var data = Path.Combine(Path.GetTempPath(), "desktop-data-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Desktop.dll")}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_DATA_HOME"] = data;
        using var game = Process.Start(info)!;
        try
        {
            var windows = Xdo.WindowsOf(game);
            // closed once the world plays: a window closed while it still loads has nothing to save. The game says
            // when its world has started; its first save is written at the end of that frame.
            string? line;
            // ReadLine blocks until the game writes, and returns null once its output ends, which
            // is how an early exit is told from a started world.
            while ((line = game.StandardOutput.ReadLine()) is not null && !line.Contains(ControllerGame.INITED_LOG)) { }
            Assert.True(line is not null, "the game ended before Maple Ward started");
            // The loop stopped reading at the marker; reading on in the background keeps the pipe
            // from filling and blocking the game.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var store = Path.Combine(data, "red-tape-office", "store.json");
            // The file can exist before this world's save is in it, so its text is searched every
            // 10 ms until the key appears or the game exits.
            while (!(File.Exists(store) && File.ReadAllText(store).Contains("save_game_world_maple")))
            {
                Assert.False(game.HasExited, "Maple Ward never saved");
                Thread.Sleep(10);
            }
            foreach (var id in windows) X11.RequestClose(long.Parse(id));

            Assert.True(game.WaitForExit(120_000), "the game did not close");
            Assert.Equal(0, game.ExitCode);
            Assert.True(Directory.Exists(data) && Directory.GetFiles(data, "store.json", SearchOption.AllDirectories).Length == 1, "the store was not saved on close");
        }
        finally
        {
            // Reached with the game still running only when something above failed; the child must
            // not outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// The caller owns the process and must start reading its output, either with the
    /// Begin...ReadLine calls, which throw the lines away here, or with ReadToEndAsync when the
    /// text matters. One stream cannot mix the two ways.
    /// </summary>
    private static Process StartGame(string data)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Desktop.dll")}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["XDG_DATA_HOME"] = data;
        var game = Process.Start(info)!;
        game.OutputDataReceived += static (_, _) => { };
        game.ErrorDataReceived += static (_, _) => { };
        return game;
    }

    private static string[] WaitForWindows(Process game) => Xdo.WindowsOf(game);

    // Two copies on one data folder would overwrite each other's saves; the lock dies with its holder, even by kill -9.
    [InputFact]
    public void A_second_copy_says_the_game_is_running_and_exits_while_the_first_plays_on()
    {
        var data = Path.Combine(Path.GetTempPath(), "desktop-data-" + Guid.NewGuid().ToString("N"));
        using var first = StartGame(data);
        Process? third = null;
        try
        {
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            // The first copy must be up before the second starts, or it would be open which of
            // them finds the other running.
            WaitForWindows(first);

            using var second = StartGame(data);
            var output = second.StandardOutput.ReadToEndAsync();
            var errors = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(120_000), "the second copy did not exit");
            Assert.NotEqual(0, second.ExitCode);
            // The streams are joined because the message may come on either; together they must
            // hold exactly one line.
            var line = Assert.Single((output.Result + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("is already running", line);
            Assert.False(first.HasExited, "the first copy stopped");

            // A killed process cannot tidy up after itself, so a third copy starting on the same
            // folder shows that nothing left behind keeps it out. The wait matters: until the
            // first is really gone, it may still hold the lock.
            first.Kill(entireProcessTree: true);
            Assert.True(first.WaitForExit(120_000));
            third = StartGame(data);
            third.BeginOutputReadLine();
            third.BeginErrorReadLine();
            foreach (var id in WaitForWindows(third)) X11.RequestClose(long.Parse(id));
            Assert.True(third.WaitForExit(120_000), "the copy started after the kill did not close");
            // Exit code 0 shows the third copy ran as a game of its own, since a refused copy
            // exits with another code.
            Assert.Equal(0, third.ExitCode);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            if (third is { HasExited: false }) third.Kill(entireProcessTree: true);
            third?.Dispose();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    // A player who launched from a desktop sees no terminal: the second copy says why in a window, which a click closes.
    [InputFact]
    public void A_second_copy_shows_why_in_a_small_window_until_the_player_clicks_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "desktop-data-" + Guid.NewGuid().ToString("N"));
        using var first = StartGame(data);
        Process? second = null;
        try
        {
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            WaitForWindows(first);

            second = StartGame(data);
            second.BeginOutputReadLine();
            second.BeginErrorReadLine();
            // The refused copy must have exactly one window, the notice; its id is parsed to a
            // number for the capture.
            var notice = long.Parse(Assert.Single(WaitForWindows(second)));
            // white lettering across the middle of the dark panel, once its first frames are drawn
            var path = Path.Combine(AppContext.BaseDirectory, "shots", "second-copy-notice.png");
            // until the lettering is drawn; the notice closes by itself after a while, which ends the looking too
            var shot = X11.Capture(notice, path, () => !second.HasExited);
            while (Letters(shot) <= 300 && !second.HasExited) shot = X11.Capture(notice, path, () => !second.HasExited);

            // The loop above ends on enough lettering or on the notice's exit; this tells the two
            // apart before the picture is judged.
            Assert.False(second.HasExited, "the notice closed before the player could read it");
            // The lettering's rectangle and the click below are fixed pixel positions that fit
            // only this size.
            Assert.Equal((520, 200), (shot.Width, shot.Height));
            Assert.True(Letters(shot) > 300, $"{Letters(shot)} white pixels of lettering");
            // The middle of the 520x200 notice.
            Xdo.Run($"mousemove --window {notice} 260 100 click 1");
            Assert.True(second.WaitForExit(10_000), "a click did not close the notice");
            // Code 2 sets a refused second copy apart from the start-up failures, which exit with
            // 1.
            Assert.Equal(2, second.ExitCode);
            Assert.False(first.HasExited, "the first copy stopped");
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            if (second is { HasExited: false }) second.Kill(entireProcessTree: true);
            second?.Dispose();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Counts near-white pixels in a band 400 wide and 30 high, with y measured from the bottom.
    /// The callers want more than 300 of its 12,000 pixels, so a blank panel does not pass.
    /// </summary>
    private static int Letters(Engine.RaylibBackend.ScreenImage shot) =>
        PixelAssert.Count(shot, 60, 110, 460, 140, static c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);

    [Fact]
    public void A_build_list_whose_first_scene_is_missing_names_it_in_one_line()
    {
        // The folder exists and the list is valid JSON; only the scene it names is absent.
        var folder = BrokenContent("[\"Nowhere\"]");

        // There is no display either, yet the one line must be about the content, so the program
        // has to check the content before it needs a window.
        var (code, stdout, stderr) = RunDesktop($"--content \"{folder}\"", null);

        Assert.Equal(1, code);
        var line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(folder, line);
        Assert.Contains("\"Nowhere\"", line);
    }

    /// <summary>
    /// The root has a content folder in all three layouts, and the program sits in bin. "beside"
    /// adds one next to the program, which wins; "repository" adds Idle.slnx, which makes the
    /// root's folder count. "stray" adds neither, so the root's folder is passed over and the
    /// answer is bin/content, though it does not exist.
    /// </summary>
    [Theory]
    [InlineData("beside", "bin/content")]
    [InlineData("repository", "content")]
    [InlineData("stray", "bin/content")]
    public void The_content_is_found_beside_the_program_or_in_its_repository_only(string layout, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "locate-" + Guid.NewGuid().ToString("N"));
        try
        {
            var program = Path.Combine(root, "bin");
            Directory.CreateDirectory(program);
            Directory.CreateDirectory(Path.Combine(root, "content"));
            if (layout == "beside") Directory.CreateDirectory(Path.Combine(program, "content"));
            if (layout == "repository") File.WriteAllText(Path.Combine(root, "Idle.slnx"), "<Solution />");

            Assert.Equal(Path.Combine(root, expected), Engine.Content.ContentFolder.Locate(null, program));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Empty text writes no scenes.json at all, which is a different failure from a file holding an
    /// empty list.
    /// </summary>
    private static string BrokenContent(string scenesJson)
    {
        var folder = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (scenesJson.Length > 0) File.WriteAllText(Path.Combine(folder, "scenes.json"), scenesJson);
        return folder;
    }

    // A display number no X server listens on.
    private static string FreeDisplay()
    {
        // Counts up from 4000 until a number has neither a socket nor a lock file, the two traces
        // an X server leaves for its display.
        var n = 4000;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return $":{n}";
    }

    /// <summary>
    /// An unset DISPLAY and one that names no running server must end in the same message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_it_says_it_needs_a_graphical_session(bool unreachableDisplay)
    {
        var (code, stdout, stderr) = RunDesktop("", unreachableDisplay ? FreeDisplay() : null);

        Assert.Equal(1, code);
        var lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("needs a graphical session", line);
    }

    [Theory]
    [InlineData("missing folder", "the folder does not exist")]
    [InlineData("", "scenes.json is missing")]
    [InlineData("{ not json", "scenes.json cannot be read")]
    [InlineData("[]", "scenes.json names no scene")]
    public void A_missing_or_broken_content_folder_names_the_path(string scenesJson, string problem)
    {
        // "missing folder" is a marker, not JSON: its path is made up and never created. The other
        // cases get a real folder, so the empty string tests a folder without scenes.json.
        var folder = scenesJson == "missing folder" ? Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid().ToString("N")) : BrokenContent(scenesJson);

        var (code, stdout, stderr) = RunDesktop($"--content \"{folder}\"", null);

        Assert.Equal(1, code);
        var line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The line must give both the path and the particular problem, so that one failure cannot
        // pass for another.
        Assert.Contains(folder, line);
        Assert.Contains(problem, line);
    }
}
