using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Input;

/// <summary>
/// Reads the window's mouse, keys, focus and close request into a frame of input. A press and release
/// inside one frame still counts as held for that frame, and the button's presses and releases since the
/// last frame are handed in one by one, so quick clicks and taps are never lost.
/// </summary>
internal sealed class InputReader : IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    private readonly List<bool> _buttonEvents = new();
    private X11ButtonEvents? _buttons;
    private bool _buttonsOpened;
    private bool _focused = true;

    public void Read(FrameInput input)
    {
        input.Clear();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition();
            input.Pointers.Add((0, new Vector2(m.X, h - m.Y)));
        }
        ReadButtonEvents(input, h);
        foreach (var (key, rk) in Keys)
            if (Raylib.IsKeyDown(rk) || Raylib.IsKeyPressed(rk)) input.KeysHeld.Add(key);
        input.Scroll = Raylib.GetMouseWheelMove();
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            input.FocusChanged = focused;
            _focused = focused;
        }
        input.QuitRequested = Raylib.WindowShouldClose();
    }

    private void ReadButtonEvents(FrameInput input, int height)
    {
        if (!_buttonsOpened)
        {
            _buttonsOpened = true;
            _buttons = X11ButtonEvents.TryOpen();
        }
        if (_buttons is null) return;
        _buttonEvents.Clear();
        _buttons.Drain(_buttonEvents);
        // The events are the whole screen's: only those on this window while it has the focus are its own.
        if (_buttonEvents.Count == 0 || !Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) return;
        var m = Raylib.GetMousePosition();
        var at = new Vector2(m.X, height - m.Y);
        foreach (var down in _buttonEvents) input.PointerEvents.Add((0, at, down));
    }

    public void Dispose()
    {
        _buttons?.Dispose();
        _buttons = null;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        return list.ToArray();
    }
}
