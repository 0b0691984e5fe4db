namespace Engine.RaylibBackend;

using Engine.App;

/// <summary>How the window opens.</summary>
public sealed class BackendOptions
{
    /// <summary>The content folder (fonts, sprites, audio).</summary>
    public required string ContentRoot { get; init; }

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>The window title; the game's name unless set.</summary>
    public string? Title { get; init; }

    /// <summary>Frames per second the loop waits for (0 = as fast as possible).</summary>
    public int TargetFps { get; init; } = Application.TargetFrameRate;

    public bool Shadows { get; init; } = true;

    /// <summary>Open the sound device (tests and benchmarks run without it).</summary>
    public bool Audio { get; init; } = true;
}
