using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// Real X input through xdotool. X delivers it whenever it likes, so each step is followed by frames that move no
/// game time until the window has seen it: a test plays out the same on a fast machine and on a loaded one.
/// </summary>
public sealed class Xdo
{
    // A last resort only: the window normally sees input within a few frames.
    private static readonly TimeSpan SeenWithin = TimeSpan.FromSeconds(60);

    private readonly WindowFixture _window;

    public Xdo(WindowFixture window)
    {
        _window = window;
        _ = window.Backend;
        Window = FindWindow();
    }

    /// <summary>The fixture's window as xdotool names it.</summary>
    public string Window { get; }

    /// <summary>Runs xdotool once and waits for it.</summary>
    public static void Run(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), $"xdotool {arguments} hung");
    }

    /// <summary>The game's window found by its title (while no other program with that title runs).</summary>
    public static string WindowByTitle()
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --name \"^{Application.ProductName}$\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit(10_000);
        Assert.False(string.IsNullOrEmpty(id), "the game window was not found by its title");
        return id!;
    }

    /// <summary>This process's window (the real program's, started by some tests, has the same title).</summary>
    public static string FindWindow() => WindowsOf(Process.GetCurrentProcess())[0];

    /// <summary>The windows of another process, once it has opened one.</summary>
    public static string[] WindowsOf(Process game)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // a search that trips over a window going away meanwhile (the last run's) finds nothing: it is asked again
            using var search = Process.Start(new ProcessStartInfo("xdotool", $"search --sync --pid {game.Id}") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            var found = search.StandardOutput.ReadToEndAsync();
            _ = search.StandardError.ReadToEndAsync();
            var left = SeenWithin * 2 - clock.Elapsed;
            if (left < TimeSpan.Zero || !search.WaitForExit(left))
            {
                if (!search.HasExited) search.Kill();
                Assert.Fail("the game window did not appear");
            }
            var windows = found.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (windows.Length > 0) return windows;
            Assert.False(game.HasExited, "the game exited before its window appeared");
            Thread.Sleep(50);
        }
    }

    /// <summary>Runs frames that move no game time until <paramref name="seen"/> holds.</summary>
    public void Until(Func<bool> seen, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!seen())
        {
            if (clock.Elapsed > SeenWithin) throw new TimeoutException($"the window did not see {what} within {SeenWithin.TotalSeconds} s");
            _window.Backend.Frame(0f);
        }
    }

    /// <summary>Moves the mouse to window pixels from the top left.</summary>
    public void MoveTo(Vector2 at) => MoveTo((int)at.X, (int)at.Y);

    public void MoveTo(int x, int y)
    {
        var target = new Vector2(x, y);
        if (_window.Backend.MousePosition == target) return;
        X11.MovePointer(long.Parse(Window), x, y);
        Until(() => _window.Backend.MousePosition == target, $"the mouse at {target}");
    }

    /// <summary>Puts the left button down where the mouse is.</summary>
    public void Press()
    {
        Run("mousedown 1");
        Until(() => Pointer() is { } phase && phase != PointerPhase.Ended, "the button go down");
    }

    public void Release()
    {
        Run("mouseup 1");
        Until(() => Pointer() is null or PointerPhase.Ended, "the button go up");
    }

    /// <summary>Gives the window the keyboard and waits for the game to hear it.</summary>
    public void Focus()
    {
        Run($"windowfocus --sync {Window}");
        Until(() => _window.Backend.IsFocused, "the focus");
        // the frame after hands the change to the game
        _window.Backend.Frame(0f);
    }

    /// <summary>Holds a key down (<paramref name="name"/> as X names it).</summary>
    public void KeyDown(string name, Key key)
    {
        Run($"keydown --window {Window} {name}");
        Until(() => Input.GetKey(key), $"{name} go down");
    }

    public void KeyUp(string name, Key key)
    {
        Run($"keyup --window {Window} {name}");
        Until(() => !Input.GetKey(key), $"{name} go up");
    }

    // The mouse's pointer as the last frame saw it.
    private static PointerPhase? Pointer()
    {
        for (var i = 0; i < Input.PointerCount; i++)
            if (Input.GetPointer(i).Id == 0) return Input.GetPointer(i).Phase;
        return null;
    }
}
