/*
 * Passes text to and from Raylib's clipboard calls, turning null into an empty string both ways.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Platform;

/// <summary>The window system's clipboard.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
