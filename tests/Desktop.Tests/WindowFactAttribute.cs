namespace Desktop.Tests;

/// <summary>Whether a window can open, asked once before any window exists (Xlib is not safe to call from other threads later).</summary>
internal static class Display
{
    private static readonly Lazy<string?> Reason = new(() => Engine.RaylibBackend.DisplayProbe.HasDisplay(out var reason) ? null : reason);

    public static string? SkipReason => Reason.Value is { } r ? $"Needs a display ({r}); run under xvfb-run." : null;
}

/// <summary>A test that needs a real window: skipped when no X display is reachable (run the suite under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = Display.SkipReason;
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = Display.SkipReason;
}
