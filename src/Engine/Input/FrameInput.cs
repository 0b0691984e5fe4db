using System.Numerics;

namespace Engine.Input;

/// <summary>What the backend read this frame: pointers, keys held, focus and close requests, screen size.</summary>
public sealed class FrameInput
{
    /// <summary>Pointers that are down this frame (id and position); the engine works out the phases.</summary>
    public readonly List<(int Id, Vector2 Position)> Pointers = new();

    /// <summary>
    /// Presses (down) and releases (up) the backend saw since the last frame, in order. A pointer pressed and
    /// lifted between two frames, or lifted and pressed again, shows here although <see cref="Pointers"/> cannot tell.
    /// </summary>
    public readonly List<(int Id, Vector2 Position, bool Down)> PointerEvents = new();

    /// <summary>Keys held down this frame.</summary>
    public readonly HashSet<Key> KeysHeld = new();

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Scroll;

    public bool? FocusChanged;
    public bool QuitRequested;
    public Vector2 ScreenSize = new(1080, 1920);

    public void Clear()
    {
        Pointers.Clear();
        PointerEvents.Clear();
        KeysHeld.Clear();
        Scroll = 0;
        FocusChanged = null;
        QuitRequested = false;
    }
}
