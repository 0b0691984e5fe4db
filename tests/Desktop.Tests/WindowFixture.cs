using Engine;
using Engine.RaylibBackend;

namespace Desktop.Tests;

/// <summary>One window for the whole run (Raylib has one per process), with a fresh scene per test.</summary>
public sealed class WindowFixture : IDisposable
{
    private GameWindow? _backend;

    public Runtime Runtime { get; private set; } = new();

    public GameWindow Backend
    {
        get
        {
            if (_backend is null)
            {
                _backend = GameWindow.Open(new BackendOptions { ContentRoot = ContentRoot, TargetFps = 0, Audio = false });
                _backend.Attach(Runtime);
            }
            return _backend;
        }
    }

    public static string ContentRoot => ContentFolder.RepositoryContent;

    /// <summary>Clears the scene and puts a new runtime behind the window (for tests that end one).</summary>
    public void NewRuntime()
    {
        ClearScene();
        Runtime.Dispose();
        Runtime = new Runtime();
        Backend.Attach(Runtime);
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
