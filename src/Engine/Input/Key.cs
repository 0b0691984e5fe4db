namespace Engine.Input;

/// <summary>Keyboard keys the game reads (Escape doubles as the device back key).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Space, Enter, Tab, Backspace, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One pointer (touch or mouse) in screen pixels, origin bottom-left, y up.</summary>
public struct Pointer
{
    public int Id;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 Delta;
    public PointerPhase Phase;
}
