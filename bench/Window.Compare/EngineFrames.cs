/*
 * Opens the engine's window without audio or console logging, attaches a runtime to it and fills
 * the scene, then on each frame moves the moving objects and lets the window draw. The window is
 * opened and attached before the scene is built.
 */
using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;
using Engine.Bench;
using Engine.RaylibBackend;

namespace Window.Compare;

/// <summary>The window benchmark's scene drawn through the engine's window.</summary>
internal sealed class EngineFrames : IFrameSource
{
    private readonly Runtime _runtime;
    private readonly GameWindow _window;
    private readonly List<Transform> _moving;
    private float _t;

    public EngineFrames(bool instancing, bool shadows)
    {
        Log.WriteToConsole = false;
        _runtime = new Runtime();
        _window = GameWindow.Open(new BackendOptions
        {
            ContentRoot = WindowScene.FindContent(), Width = WindowScene.Width, Height = WindowScene.Height,
            TargetFps = 0, Audio = false, Shadows = shadows,
        });
        _window.Attach(_runtime);
        _window.Instancing = instancing;
        _moving = WindowScene.Build();
    }

    public void Frame()
    {
        // A fixed step makes the motion depend on the number of frames, not on their speed.
        _t += 1f / 60f;
        for (var i = 0; i < _moving.Count; i++) _moving[i].Position = WindowScene.MovingAt(i, _t);
        _window.Frame();
    }

    public void Shot(string path) => _window.TakeScreenshot(path);

    public void Dispose()
    {
        // The window goes first because it is attached to the runtime.
        _window.Dispose();
        _runtime.Dispose();
    }
}
