using System.Numerics;

namespace Engine.UI;

/// <summary>What world input asks of the UI: is a pointer over it (then the world leaves the pointer alone)?</summary>
public static class UiInput
{
    /// <summary>Whether this frame the pointer is over a UI element that blocks pointers.</summary>
    public static bool IsPointerOverUi(int pointerId) => UiSystem.Current.IsPointerOverUi(pointerId);

    /// <summary>Whether the pointer went down over UI (true until it lifts); world gestures ignore such pointers.</summary>
    public static bool PointerStartedOverUi(int pointerId) => UiSystem.Current.PointerStartedOverUi(pointerId);

    /// <summary>The topmost raycast target under a screen point (pixels, origin bottom-left), or null.</summary>
    public static Graphic? Raycast(Vector2 screen) => UiSystem.Current.Raycast(screen);
}
