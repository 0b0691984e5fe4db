using Engine;
using Engine.RaylibBackend;

namespace Desktop.Tests;

/// <summary>
/// One window for the whole run (Raylib has one per process), with a fresh scene per test. Every frame lasts
/// <see cref="FrameTime"/> and the wall clock moves with the frames, so a test sees the same game on any machine.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private GameWindow? _backend;

    public Runtime Runtime { get; private set; } = NewSteppedRuntime();

    /// <summary>The runtime's wall clock, moved on by every frame.</summary>
    public ManualClock Clock => (ManualClock)Runtime.Clock;

    public GameWindow Backend
    {
        get
        {
            if (_backend is null)
            {
                _backend = GameWindow.Open(new BackendOptions { ContentRoot = ContentRoot, TargetFps = 0, Audio = false });
                _backend.FixedFrameTime = FrameTime;
                _backend.Attach(Runtime);
            }
            return _backend;
        }
    }

    /// <summary>Leaves a new world's intro scene out, for the tests that play from the first frame of a new game.</summary>
    public static void LeaveOutIntro()
    {
        foreach (var intro in SceneObject.FindAll<Vantrel.Idle.WorldGameIntro>()) intro.Enabled = false;
    }

    public static string ContentRoot => ContentFolder.RepositoryContent;

    /// <summary>Clears the scene and puts a new runtime behind the window (for tests that end one).</summary>
    public void NewRuntime()
    {
        ClearScene();
        Runtime.Dispose();
        Runtime = NewSteppedRuntime();
        Backend.Attach(Runtime);
    }

    private static Runtime NewSteppedRuntime() => new(new ManualClock(DateTime.UtcNow));

    /// <summary>Steps the world one frame without drawing it (and without reading input).</summary>
    public void StepUndrawn(float dt = FrameTime)
    {
        var renderer = Runtime.Renderer;
        Runtime.Renderer = null;
        try
        {
            Clock.Advance(dt);
            Runtime.Step(dt);
        }
        finally
        {
            Runtime.Renderer = renderer;
        }
    }

    /// <summary>Destroys everything in the active scene and the persistent one (the global hubs) and lets the frame release it.</summary>
    public void ClearScene()
    {
        _ = Backend;
        foreach (var root in Runtime.Scenes.Active.GetRootObjects()) SceneObject.Destroy(root);
        foreach (var root in Runtime.Scenes.Persistent.GetRootObjects()) SceneObject.Destroy(root);
        RenderWorld.Current.Ambient = RenderWorld.DefaultAmbient;
        Backend.Frame();
    }

    /// <summary>Runs frames so the scene settles, then captures one.</summary>
    public ScreenImage Shoot(int frames = 3, string? path = null)
    {
        for (var i = 0; i < frames; i++) Backend.Frame();
        return Backend.TakeScreenshot(path);
    }

    public void Dispose()
    {
        _backend?.Dispose();
        Runtime.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
