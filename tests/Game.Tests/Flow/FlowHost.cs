/*
 * Gives the flow tests a headless engine session with a simple way to start a world. Construction
 * opens the session first, then installs the local social client and a fixed version. Tests
 * advance time through Step, Run or RunUntil, and disposing ends the session with everything in
 * it.
 */
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;

namespace Game.Tests.Flow;

/// <summary>A headless run with recording analytics and a local social client; tears every object down after.</summary>
public sealed class FlowHost : IDisposable
{
    private readonly HeadlessSession _session;

    public FlowHost(KeyValueStore? store = null, ManualClock? clock = null, bool content = false)
    {
        _session = new HeadlessSession(content ? ContentRoot : null, store, clock, culture: "");
        Social = SocialClient.Use(new LocalSocialClient());
        Application.Version = "1.2.3";
    }

    /// <summary>
    /// Searches from the test binaries' folder and throws when no content is found, so a wrong
    /// checkout fails with a clear message.
    /// </summary>
    public static string ContentRoot =>
        ContentFolder.FindRepositoryContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no Idle.slnx above the tests");

    public EngineHost Host => _session.Host;
    public RecordingAnalyticsClient Analytics => _session.Analytics;
    public LocalSocialClient Social { get; }
    public KeyValueStore Store => Host.Runtime.Store;

    public void Step(float dt = EngineHost.DefaultFrame) => Host.Step(dt);
    public void Run(float seconds) => Host.Run(seconds);
    public float RunUntil(Func<bool> condition, float maxSeconds, string? what = null) => Host.RunUntil(condition, maxSeconds, what);

    /// <summary>A live world controller registered with the given world id and saved clock.</summary>
    public ControllerGame StartWorld(string worldId = "world_1", float savedGameTime = 0f, ControllerLevel? level = null)
    {
        var game = new SceneObject("Game").AddComponent<ControllerGame>();
        // A given level must already be in the scene; it is not used further here, only taken as a
        // sign that no plain level is needed.
        if (level is null) new SceneObject("Level").AddComponent<ControllerLevel>();
        var data = new SaveData { Global = { WorldId = worldId, GameTime = savedGameTime } };
        // Init registers the world, but does nothing while another is registered.
        game.Init(data);
        return game;
    }

    public void Dispose() => _session.Dispose();
}
