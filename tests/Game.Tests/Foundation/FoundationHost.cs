using Engine;

namespace Game.Tests.Foundation;

/// <summary>A headless engine with the culture pinned and the log captured, for one test.</summary>
public class FoundationHost : IDisposable
{
    private readonly CultureScope _culture;

    public FoundationHost(string culture = "en-US")
    {
        _culture = new CultureScope(culture);
        Log.WriteToConsole = false;
        Host = new EngineHost();
        Logs = Log.Capture();
        Templates = new SceneObject("Templates");
        Templates.SetActive(false);
    }

    public EngineHost Host { get; }
    public LogCapture Logs { get; }

    /// <summary>An inactive holder, so that templates under it never run.</summary>
    public SceneObject Templates { get; }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        _culture.Dispose();
        GC.SuppressFinalize(this);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public int Count(string fragment, LogLevel level)
    {
        var n = 0;
        foreach (var m in Logs.Messages(level))
            if (m.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }
}
