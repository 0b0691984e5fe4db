using Engine;

namespace Game.Tests.Foundation;

/// <summary>A headless engine with the culture pinned and the log captured, for one test.</summary>
public class FoundationHost : IDisposable
{
    private readonly HeadlessSession _session;

    public FoundationHost(string culture = "en-US")
    {
        _session = new HeadlessSession(culture: culture);
        Templates = new SceneObject("Templates");
        Templates.SetActive(false);
    }

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;

    /// <summary>An inactive holder, so that templates under it never run.</summary>
    public SceneObject Templates { get; }

    public void Dispose()
    {
        _session.Dispose();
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
