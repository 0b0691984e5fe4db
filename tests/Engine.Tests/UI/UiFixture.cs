/*
 * Gives UI tests their shared tools: a host on the real content folder, short builders for
 * canvases and elements, simulated pointers, and components that record events. A test creates the
 * host first, builds its elements, and steps the host so that they are laid out. Tap and drag work
 * by editing the host's list of held pointers and stepping between the edits, since input is
 * noticed per frame. The recorders append to plain lists, which keep the order in which events
 * arrived.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

/// <summary>Builds UI in code for tests: a host with the repository's content, a scaled screen canvas, elements.</summary>
internal static class UiFixture
{
    public static string ContentRoot
    {
        get
        {
            // Climbs from the test binaries towards the drive's root, so it works at whatever
            // depth the build puts them. Asking for a sprites folder inside skips unrelated
            // folders that are also called content.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var content = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(content, "sprites"))) return content;
            }
            throw new DirectoryNotFoundException("No content/ folder above the test binaries");
        }
    }

    /// <summary>
    /// The default size equals the canvas scaler's reference, making one canvas unit one pixel. The
    /// caller owns the host and disposes it.
    /// </summary>
    public static EngineHost Host(float width = 1080, float height = 1920)
    {
        var host = EngineHost.Create(ContentRoot);
        host.Input.ScreenSize = new Vector2(width, height);
        return host;
    }

    /// <summary>A screen-overlay canvas with the 1080x1920 scaler.</summary>
    public static Canvas ScreenCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var obj = SceneObject.CreateUI(name);
        obj.AddComponent<CanvasScaler>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.Set(anchorMin, anchorMax, pivot, position, size);
        return rect;
    }

    /// <summary>A centred element of a size at a position from the parent's centre.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// Returns the new component, not the rectangle, so adding several takes one call for each.
    /// </summary>
    public static T With<T>(this RectTransform rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();

    /// <summary>Presses at a screen point for one frame, then releases it the next.</summary>
    public static void Tap(this EngineHost host, Vector2 point, int id = 0)
    {
        host.Input.Pointers.Add((id, point));
        // The step between adding and removing is what makes the press visible; without it the
        // pointer would be gone before a frame saw it.
        host.Step();
        host.Input.Pointers.RemoveAll(p => p.Id == id);
        host.Step();
    }

    /// <summary>Presses, moves in steps to the end point (one frame each), and releases.</summary>
    public static void Drag(this EngineHost host, Vector2 from, Vector2 to, int steps = 10, int id = 0, bool release = true)
    {
        host.Input.Pointers.Add((id, from));
        host.Step();
        // Starts at 1 because the press frame already showed the start point, and ends exactly on
        // the target as i / steps reaches 1. Ten steps with release take 12 frames. With zero
        // steps the pointer is pressed and released without moving.
        for (var i = 1; i <= steps; i++)
        {
            // An entry pairs the id with a position, so moving a pointer means replacing its
            // entry; a second one would leave the id listed twice.
            host.Input.Pointers.RemoveAll(p => p.Id == id);
            host.Input.Pointers.Add((id, Vector2.Lerp(from, to, i / (float)steps)));
            host.Step();
        }
        // Without release the pointer stays in the list, held down for later steps.
        if (!release) return;
        host.Input.Pointers.RemoveAll(p => p.Id == id);
        host.Step();
    }

    public static void AssertRect(UiRect expected, UiRect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                    MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"Expected {expected}, got {actual}");
    }
}

/// <summary>Records the press events an object receives.</summary>
internal class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Derived recorders add to the same list, so presses and drags appear in their true order
    /// relative to each other.
    /// </summary>
    public readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData data) => Events.Add("down");
    public void OnPointerUp(PointerEventData data) => Events.Add("up");
    public void OnPointerClick(PointerEventData data) => Events.Add("click");
}

/// <summary>Records press and drag events.</summary>
internal sealed class DragRecorder : PointerRecorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData data) => Events.Add("begin");
    public void OnDrag(PointerEventData data) => Events.Add("drag");
    public void OnEndDrag(PointerEventData data) => Events.Add("end");
}

/// <summary>Records pointer enters and exits.</summary>
internal sealed class HoverRecorder : Component, IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();

    public void OnPointerEnter(PointerEventData data) => Events.Add("enter");
    public void OnPointerExit(PointerEventData data) => Events.Add("exit");
}
