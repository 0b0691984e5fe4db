using System.Numerics;

namespace Engine.Input;

using Engine.Runtime;

/// <summary>This frame's pointers and keys.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static int PointerCount => S.Pointers.Count;
    public static Pointer GetPointer(int index) => S.Pointers[index];
    public static IReadOnlyList<Pointer> Pointers => S.Pointers;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>The device back key (Escape on the desktop) pressed this frame.</summary>
    public static bool BackPressed => S.GetKeyDown(Key.Escape);

    public static float Scroll => S.Scroll;

    /// <summary>The window's size in pixels.</summary>
    public static Vector2 ScreenSize => S.ScreenSize;

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouch;
        set => S.MultiTouch = value;
    }
}
