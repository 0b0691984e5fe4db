using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>Real X input into the window (through xdotool) reaches the engine as pointer 0 and keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputTests
{
    private readonly WindowFixture _window;

    public InputTests(WindowFixture window) => _window = window;

    private sealed class Recorder : Component
    {
        public readonly List<(PointerPhase Phase, Vector2 Position)> Pointers = new();
        public readonly List<string> Keys = new();

        protected override void Update()
        {
            for (var i = 0; i < Input.PointerCount; i++)
            {
                var p = Input.GetPointer(i);
                if (p.Id == 0) Pointers.Add((p.Phase, p.Position));
            }
            if (Input.BackPressed) Keys.Add("back down");
            if (Input.GetKey(Key.LeftShift)) Keys.Add("shift held");
            if (Input.GetKeyUp(Key.Escape)) Keys.Add("back up");
        }
    }

    private static void Xdo(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
    }

    private static string WindowId()
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --name \"^{Application.ProductName}$\"") { RedirectStandardOutput = true, UseShellExecute = false })!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit(10_000);
        Assert.False(string.IsNullOrEmpty(id), "the game window was not found by its title");
        return id!;
    }

    private void Frames(int n = 2)
    {
        for (var i = 0; i < n; i++) _window.Backend.Frame();
    }

    [InputFact]
    public void The_mouse_is_touch_0_pressed_moved_and_released_with_y_up()
    {
        _window.ClearScene();
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        var id = WindowId();

        Xdo($"mousemove --window {id} 100 200");
        Frames();
        Assert.Empty(recorder.Pointers);
        Xdo("mousedown 1");
        Frames();
        Xdo($"mousemove --window {id} 150 260");
        Frames();
        Xdo("mouseup 1");
        Frames();

        Assert.Contains((PointerPhase.Began, new Vector2(100, 960 - 200)), recorder.Pointers);
        Assert.Contains((PointerPhase.Moved, new Vector2(150, 960 - 260)), recorder.Pointers);
        Assert.Equal(PointerPhase.Ended, recorder.Pointers[^1].Phase);
        var before = recorder.Pointers.Count;
        Frames();
        Assert.Equal(before, recorder.Pointers.Count);
    }

    [InputFact]
    public void Escape_is_the_back_key_and_keys_have_edges()
    {
        _window.ClearScene();
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        var id = WindowId();
        Xdo($"windowfocus --sync {id}");
        Frames();

        Xdo($"keydown --window {id} shift");
        Xdo($"keydown --window {id} Escape");
        Frames(3);
        Xdo($"keyup --window {id} Escape");
        Xdo($"keyup --window {id} shift");
        Frames(3);

        Assert.Single(recorder.Keys, "back down");
        Assert.Single(recorder.Keys, "back up");
        Assert.Contains("shift held", recorder.Keys);
        Assert.True(recorder.Keys.IndexOf("back down") < recorder.Keys.IndexOf("back up"));
    }
}
