using Engine;
using Game.Tests.Flow;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Worlds;

/// <summary>The game from its main scene on the real content, headless, over a store the test hands in.</summary>
public sealed class WorldsFixture : IDisposable
{
    private readonly HeadlessSession _session;

    public WorldsFixture(KeyValueStore? store = null, string? contentRoot = null) => _session = new HeadlessSession(contentRoot ?? FlowHost.ContentRoot, store);

    public EngineHost Host => _session.Host;
    public LogCapture Logs => _session.Logs;
    public RecordingAnalyticsClient Analytics => _session.Analytics;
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

    public void Dispose() => _session.Dispose();
}
