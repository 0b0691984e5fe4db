namespace Desktop.Tests;

/// <summary>A test that needs a real window: skipped when no X display is reachable (run the suite under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Engine.RaylibBackend.DisplayProbe.HasDisplay(out var reason)) Skip = $"Needs a display ({reason}); run under xvfb-run.";
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Engine.RaylibBackend.DisplayProbe.HasDisplay(out var reason)) Skip = $"Needs a display ({reason}); run under xvfb-run.";
    }
}
