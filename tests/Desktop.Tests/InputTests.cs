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

    private sealed class FocusWatcher : Component
    {
        public readonly List<bool> Changes = new();

        protected override void OnApplicationFocus(bool focused) => Changes.Add(focused);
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
    public void Quick_clicks_between_two_frames_each_begin_and_end_in_order()
    {
        _window.ClearScene();
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        var id = WindowId();
        Xdo($"windowfocus --sync {id}");
        Xdo($"mousemove --window {id} 120 300");
        Frames();

        for (var i = 0; i < 3; i++)
        {
            Xdo("click 1");
            Frames(3);
        }

        var phases = recorder.Pointers.Select(static p => p.Phase).ToList();
        Assert.Equal([PointerPhase.Began, PointerPhase.Ended, PointerPhase.Began, PointerPhase.Ended, PointerPhase.Began, PointerPhase.Ended], phases);
        Assert.Equal(new Vector2(120, 960 - 300), recorder.Pointers[0].Position);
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

    [InputFact]
    public void A_resized_window_reaches_the_engine_and_keeps_the_picture_in_proportion()
    {
        _window.ClearScene();
        var camera = TestScene.Camera(Vector3.Zero, Vector3.Zero);
        var box = new Vector3(1.5f, 0.5f, 8f);
        TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Red), box);
        var id = WindowId();
        try
        {
            Xdo($"windowsize --sync {id} 800 600");
            Frames(3);

            var image = _window.Shoot();

            Assert.Equal(new Vector2(800, 600), Input.ScreenSize);
            Assert.Equal((800, 600), (image.Width, image.Height));
            var at = camera.WorldToScreenPoint(box);
            Assert.True(PixelAssert.IsRed(image.GetPixel((int)at.X, (int)at.Y)), $"box at {at}");
        }
        finally
        {
            Xdo($"windowsize --sync {id} 540 960");
            Frames(3);
        }
    }

    [InputFact]
    public void Focus_changes_of_the_window_reach_the_game()
    {
        _window.ClearScene();
        var watcher = new SceneObject("Watcher").AddComponent<FocusWatcher>();
        var id = WindowId();
        Xdo($"windowfocus --sync {id}");
        Frames();
        watcher.Changes.Clear();

        X11.FocusRoot();
        Frames(3);
        Xdo($"windowfocus --sync {id}");
        Frames(3);

        Assert.Equal([false, true], watcher.Changes);
    }
}
