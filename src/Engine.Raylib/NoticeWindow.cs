using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Core;

/// <summary>
/// A small window that tells the player one thing when the game cannot start, for a player who launched it from a
/// desktop and sees no terminal. It closes on a click, a key, its close button or after a while.
/// </summary>
public static class NoticeWindow
{
    private const int Width = 520, Height = 200;
    private static readonly Raylib_cs.Color Back = new(38, 70, 83, 255), Ink = new(255, 255, 255, 255), Soft = new(233, 196, 106, 255);

    /// <summary>Shows <paramref name="message"/> with a smaller <paramref name="detail"/> line under it, for at most <paramref name="seconds"/>.</summary>
    public static void Show(string title, string message, string detail, string? fontFile, float seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            var font = fontFile is not null && File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 26, null, 0) : Raylib.GetFontDefault();
            using var buttons = X11ButtonEvents.TryOpen();
            var clicks = new List<bool>();
            var opened = Raylib.GetTime();
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() - opened < seconds)
            {
                clicks.Clear();
                buttons?.Drain(clicks);
                // A press, not a release: the click that launched the game may still be let go over the window.
                var clicked = Raylib.IsMouseButtonPressed(MouseButton.Left) || (clicks.Contains(true) && Raylib.IsCursorOnScreen());
                if (clicked || Raylib.GetKeyPressed() != 0) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Back);
                DrawCentred(font, message, 26, 70, Ink);
                DrawCentred(font, detail, 18, 120, Soft);
                Raylib.EndDrawing();
            }
            if (fontFile is not null && File.Exists(fontFile)) Raylib.UnloadFont(font);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void DrawCentred(Font font, string text, float size, float y, Raylib_cs.Color color)
    {
        var width = Raylib.MeasureTextEx(font, text, size, 0f).X;
        Raylib.DrawTextEx(font, text, new Vector2((Width - width) * 0.5f, y), size, 0f, color);
    }
}
