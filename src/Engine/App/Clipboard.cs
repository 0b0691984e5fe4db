namespace Engine;

/// <summary>The system clipboard's text; an in-memory clipboard stands in while the backend offers none.</summary>
public static class Clipboard
{
    private static string _memory = "";

    /// <summary>Set by the backend that can reach the system clipboard.</summary>
    public static IClipboardBackend? Backend { get; set; }

    public static string Text
    {
        get => Backend?.GetText() ?? _memory;
        set
        {
            if (Backend is not null) Backend.SetText(value ?? "");
            else _memory = value ?? "";
        }
    }
}
