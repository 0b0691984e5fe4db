namespace Desktop.Tests;

/// <summary>Whether a window can open, asked once before any window exists (Xlib is not safe to call from other threads later).</summary>
internal static class Display
{
    private static readonly Lazy<string?> Reason = new(() => Engine.RaylibBackend.DisplayProbe.HasDisplay(out var reason) ? null : reason);

    public static string? SkipReason => Reason.Value is { } r ? $"Needs a display ({r}); run under xvfb-run." : null;

    private static readonly Lazy<bool> HasXdotool = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))));

    /// <summary>Input tests also need xdotool to type and click into the window (tools/install-deps.sh installs it).</summary>
    public static string? InputSkipReason => SkipReason ?? (HasXdotool.Value ? null : "Needs xdotool to send input (tools/install-deps.sh).");
}

/// <summary>A window test that sends real X input with xdotool.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute() => Skip = Display.InputSkipReason;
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

/// <summary>The theory form of <see cref="InputFactAttribute"/>.</summary>
public sealed class InputTheoryAttribute : TheoryAttribute
{
    public InputTheoryAttribute() => Skip = Display.InputSkipReason;
}
