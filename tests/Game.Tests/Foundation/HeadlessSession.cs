using Engine;

namespace Game.Tests.Foundation;

/// <summary>A headless engine for a world's tests: the culture pinned, the log captured, analytics recorded; every loaded scene is torn down after.</summary>
public sealed class HeadlessSession : IDisposable
{
    private readonly CultureScope _culture = new("en-US");

    public HeadlessSession(string? contentRoot = null, KeyValueStore? store = null)
    {
        Log.WriteToConsole = false;
        Host = new EngineHost(contentRoot);
        if (store is not null) Host.Runtime.Store = store;
        Logs = Log.Capture();
        Analytics = AnalyticsClient.Use(new RecordingAnalyticsClient());
    }

    public EngineHost Host { get; }
    public LogCapture Logs { get; }
    public RecordingAnalyticsClient Analytics { get; }

    public void Dispose()
    {
        foreach (var scene in Scenes.Loaded.ToList())
            foreach (var root in scene.GetRootObjects()) SceneObject.Destroy(root);
        Host.Step();
        Logs.Dispose();
        Host.Dispose();
        _culture.Dispose();
    }
}
