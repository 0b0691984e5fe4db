/*
 * Sends real mouse, key, resize and focus events to the window and checks what the engine makes of
 * them. Recorder and FocusWatcher are components placed in the scene that note what they see, and
 * the tests compare their lists with the events sent. Events come from outside the process, so
 * frames have to run between sending and checking, either a fixed few through Frames or until a
 * condition holds through Xdo.Until. The window is shared with other tests, so a test that changes
 * its size must put it back.
 */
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

    /// <summary>
    /// Polls the input once per update, so its lists hold one entry per frame in which something
    /// was seen, in frame order.
    /// </summary>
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
            // This reads the held state and adds an entry for each frame the key is down, unlike
            // the back key's two entries, which mark its edges.
            if (Input.GetKey(Key.LeftShift)) Keys.Add("shift held");
            if (Input.GetKeyUp(Key.Escape)) Keys.Add("back up");
        }
    }

    private sealed class FocusWatcher : Component
    {
        public readonly List<bool> Changes = new();

        protected override void OnApplicationFocus(bool focused) => Changes.Add(focused);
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
        var xdo = new Xdo(_window);

        xdo.MoveTo(100, 200);
        Frames();
        // Moving the mouse with no button down must not produce a pointer.
        Assert.Empty(recorder.Pointers);
        xdo.Press();
        Frames();
        xdo.MoveTo(150, 260);
        Frames();
        xdo.Release();
        Frames();

        // X counts y from the top and the engine from the bottom, so 200 becomes 960 - 200 = 760.
        Assert.Contains((PointerPhase.Began, new Vector2(100, 960 - 200)), recorder.Pointers);
        Assert.Contains((PointerPhase.Moved, new Vector2(150, 960 - 260)), recorder.Pointers);
        Assert.Equal(PointerPhase.Ended, recorder.Pointers[^1].Phase);
        // After the release the pointer must be gone: further frames may add nothing.
        var before = recorder.Pointers.Count;
        Frames();
        Assert.Equal(before, recorder.Pointers.Count);
    }

    [InputFact]
    public void Quick_clicks_between_two_frames_each_begin_and_end_in_order()
    {
        _window.ClearScene();
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        var xdo = new Xdo(_window);
        xdo.Focus();
        xdo.MoveTo(120, 300);
        Frames();

        for (var i = 0; i < 3; i++)
        {
            // press and release in one go, both before the next frame looks
            Xdo.Run("click 1");
            var ends = i + 1;
            // Waits for this click's end before sending the next, so click i is done when i + 1
            // ends are recorded.
            xdo.Until(() => recorder.Pointers.Count(static p => p.Phase == PointerPhase.Ended) >= ends, "the click's release");
        }

        var phases = recorder.Pointers.Select(static p => p.Phase).ToList();
        // The exact list also rules out stray Moved phases; the mouse was put in place and frames
        // were run before the first click.
        Assert.Equal([PointerPhase.Began, PointerPhase.Ended, PointerPhase.Began, PointerPhase.Ended, PointerPhase.Began, PointerPhase.Ended], phases);
        Assert.Equal(new Vector2(120, 960 - 300), recorder.Pointers[0].Position);
    }

    [InputFact]
    public void Escape_is_the_back_key_and_keys_have_edges()
    {
        _window.ClearScene();
        var recorder = new SceneObject("Recorder").AddComponent<Recorder>();
        var xdo = new Xdo(_window);
        xdo.Focus();
        Frames();

        xdo.KeyDown("shift", Key.LeftShift);
        xdo.KeyDown("Escape", Key.Escape);
        Frames(3);
        xdo.KeyUp("Escape", Key.Escape);
        xdo.KeyUp("shift", Key.LeftShift);
        Frames(3);

        // Escape is held over several frames, yet its press and its release must each be reported
        // once.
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
        // Off centre on purpose: a box in the middle would project to the middle of the picture
        // whatever the proportions, while this one is missed if drawing and projection disagree
        // about the new width and height.
        var box = new Vector3(1.5f, 0.5f, 8f);
        TestScene.Shape(PrimitiveType.Box, TestScene.Unlit(Color.Red), box);
        var xdo = new Xdo(_window);
        try
        {
            Xdo.Run($"windowsize --sync {xdo.Window} 800 600");
            xdo.Until(() => Input.ScreenSize == new Vector2(800, 600), "the new size");
            Frames(3);

            var image = _window.Shoot();

            Assert.Equal(new Vector2(800, 600), Input.ScreenSize);
            Assert.Equal((800, 600), (image.Width, image.Height));
            var at = camera.WorldToScreenPoint(box);
            Assert.True(PixelAssert.IsRed(image.GetPixel((int)at.X, (int)at.Y)), $"box at {at}");
        }
        finally
        {
            // Runs even when a check fails, because later tests on the same window count on 540 x
            // 960.
            Xdo.Run($"windowsize --sync {xdo.Window} 540 960");
            xdo.Until(() => Input.ScreenSize == new Vector2(540, 960), "its first size");
            Frames(3);
        }
    }

    [InputFact]
    public void Focus_changes_of_the_window_reach_the_game()
    {
        _window.ClearScene();
        var watcher = new SceneObject("Watcher").AddComponent<FocusWatcher>();
        var xdo = new Xdo(_window);
        xdo.Focus();
        Frames();
        // Drops whatever the first focusing reported, so that the list starts from a focused
        // window.
        watcher.Changes.Clear();

        X11.FocusRoot();
        xdo.Until(() => watcher.Changes.Count == 1, "the focus go");
        // Extra frames give a repeated notification time to show up in the exact comparison at the
        // end.
        Frames(3);
        xdo.Focus();
        xdo.Until(() => watcher.Changes.Count == 2, "the focus come back");
        Frames(3);

        Assert.Equal([false, true], watcher.Changes);
    }
}
