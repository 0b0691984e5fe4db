using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Worlds;

/// <summary>The game from its main scene on the real content, headless, over a store the test hands in.</summary>
public sealed class WorldsFixture : IDisposable
{
    private readonly CultureScope _culture = new("en-US");

    public WorldsFixture(KeyValueStore? store = null)
    {
        Log.WriteToConsole = false;
        Host = new EngineHost(FlowHost.ContentRoot);
        if (store is not null) Host.Runtime.Store = store;
        Logs = Log.Capture();
        Analytics = AnalyticsClient.Use(new RecordingAnalyticsClient());
    }

    public EngineHost Host { get; }
    public LogCapture Logs { get; }
    public RecordingAnalyticsClient Analytics { get; }
    public KeyValueStore Store => Host.Runtime.Store;

    public WorldSelector Selector => SceneObject.FindFirst<WorldSelector>()!;

    public ControllerSaveGame SaveGame => SceneObject.FindFirst<ControllerSaveGame>()!;

    /// <summary>Starts the game from its boot scene and runs until its first world has started.</summary>
    public ControllerGame Boot()
    {
        Scenes.LoadAsync("Boot", additive: false);
        Host.RunUntil(() => ControllerGame.Instance is not null, 5f, "the first world");
        return ControllerGame.Instance!;
    }

    /// <summary>Switches and runs until the new world has started and written its first save.</summary>
    public ControllerGame Switch(string worldId)
    {
        var old = ControllerGame.Instance;
        Selector.SwitchWorld(worldId);
        Host.RunUntil(() => !Selector.IsSwitching && ControllerGame.Instance is not null && ControllerGame.Instance != old, 5f, "the switch to " + worldId);
        Host.Step();
        return ControllerGame.Instance!;
    }

    /// <summary>Writes forced to the disk so far (a memory store counts them).</summary>
    public int DurableWrites => Store is MemoryKeyValueStore memory ? memory.DurableCount : 0;

    public string? Text(string key) => Store.HasKey(key) ? Store.GetString(key) : null;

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
