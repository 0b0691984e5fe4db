namespace Engine.Platform;

using Engine.Runtime;
using Engine.UI;

/// <summary>Clipboard text through the backend's <see cref="IClipboard"/> service, or kept in memory headless.</summary>
public static class Clipboard
{
    public static string Text
    {
        get => Backend.GetText();
        set => Backend.SetText(value ?? "");
    }

    private static IClipboard Backend
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.TryGetService<IClipboard>(out var clipboard)) return clipboard;
            var memory = new MemoryClipboard();
            runtime.AddService<IClipboard>(memory);
            return memory;
        }
    }
}
