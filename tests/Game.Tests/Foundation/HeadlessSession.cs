using Engine;

namespace Game.Tests.Foundation;

/// <summary>
/// The headless engine every game test runs on: the culture pinned, the log captured, analytics recorded, the random
/// numbers seeded when asked; every loaded scene is torn down after.
/// </summary>
public sealed class HeadlessSession : IDisposable
{
    private readonly CultureScope _culture;

    public HeadlessSession(string? contentRoot = null, KeyValueStore? store = null, ManualClock? clock = null, int? seed = null,
        string culture = "en-US")
    {
        _culture = new CultureScope(culture);
        Log.WriteToConsole = false;
        if (seed is { } s) Engine.Maths.Rng.Seed(s);
        Host = new EngineHost(contentRoot);
        if (clock is not null) Host.Runtime.Clock = clock;
        if (store is not null) Host.Runtime.Store = store;
        Logs = Log.Capture();
        Analytics = AnalyticsClient.Use(new RecordingAnalyticsClient());
    }

    public EngineHost Host { get; }
    public LogCapture Logs { get; }
    public RecordingAnalyticsClient Analytics { get; }

    /// <summary>Destroys every loaded scene's objects and lets a frame release them, so no static of the game keeps them.</summary>
    public void ClearScenes()
    {
        foreach (var scene in Scenes.Loaded.ToList())
            foreach (var root in scene.GetRootObjects()) SceneObject.Destroy(root);
        Host.Step();
    }

    public void Dispose()
    {
        ClearScenes();
        Logs.Dispose();
        Host.Dispose();
        _culture.Dispose();
    }
}
