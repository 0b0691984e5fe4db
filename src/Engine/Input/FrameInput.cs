using System.Numerics;

namespace Engine.Input;

/// <summary>What the backend read this frame: pointers, keys held, focus and close requests, screen size.</summary>
public sealed class FrameInput
{
    /// <summary>Pointers that are down this frame (id and position); the engine works out the phases.</summary>
    public readonly List<(int Id, Vector2 Position)> Pointers = new();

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
        KeysHeld.Clear();
        Scroll = 0;
        FocusChanged = null;
        QuitRequested = false;
    }
}
