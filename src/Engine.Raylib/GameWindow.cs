using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Time;
using Engine.UI;

/// <summary>
/// The desktop window: reads input, steps the engine, draws the scene and the screen layers, plays
/// sound, and serves the clipboard. One per process (Raylib has one window).
/// </summary>
public sealed class GameWindow : IFrameRenderer, IDisposable
{
    private readonly GpuResources _resources;
    private readonly SceneRenderer _scene;
    private readonly FontCache _fonts;
    private readonly CanvasDrawer _canvas;
    private readonly RaylibAudio _audio;
    private readonly RaylibClipboard _clipboard = new();
    private readonly InputReader _reader = new();
    private readonly FrameInput _input = new();
    private readonly ParticleRenderer _particles = new();
    private readonly Action _drawWorldLayers;
    private Runtime? _runtime;
    private string? _screenshotPath;
    private ScreenImage? _captured;
    private bool _closed;
    private QuitSignals? _signals;
    private readonly int _targetFps;

    private GameWindow(BackendOptions options)
    {
        HeapTrim.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title ?? Application.ProductName);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (OpenGL 3.3 is needed).");
        Raylib.SetExitKey(KeyboardKey.Null);
        _targetFps = options.TargetFps;
        Raylib.SetTargetFPS(StartUp.Running ? 0 : _targetFps);
        _resources = new GpuResources(options.ContentRoot);
        _scene = new SceneRenderer(_resources, options.Shadows);
        _fonts = new FontCache(Path.Combine(options.ContentRoot, "fonts"));
        _canvas = new CanvasDrawer(_resources, _fonts);
        _audio = new RaylibAudio(options.Audio);
        _drawWorldLayers = DrawWorldLayers;
        _canvas.ScreenParticles = DrawCanvasParticles;
    }

    private void DrawCanvasParticles(Canvas canvas)
    {
        if (_runtime is not null) _particles.DrawScreen(_runtime, _canvas, canvas);
    }

    /// <summary>Opens the window. Check <see cref="DisplayProbe.HasDisplay"/> first: without a display Raylib crashes.</summary>
    public static GameWindow Open(BackendOptions options) => new(options);

    /// <summary>Draws every copy of a mesh with its own call when false (benchmarks compare the two).</summary>
    public bool Instancing
    {
        get => _scene.Instancing;
        set => _scene.Instancing = value;
    }

    /// <summary>The 3D pass, for tests that look at what a frame drew again.</summary>
    internal SceneRenderer Scene => _scene;

    /// <summary>Draw calls of the last frame's 3D pass.</summary>
    public int DrawCalls => _scene.DrawCalls;

    public IFontMetrics Fonts => _fonts;

    public IAudioBackend Audio => _audio;

    public IClipboard Clipboard => _clipboard;

    /// <summary>Makes this window the runtime's renderer, the mixer's sound device and the clipboard, and lays the UI out with the font it draws.</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Renderer = this;
        runtime.AddService<IAudioBackend>(_audio);
        runtime.Service<AudioMixer>().Backend = _audio;
        runtime.AddService<IClipboard>(_clipboard);
        if (_fonts.HasFont) runtime.Service<UiSystem>().FontMetrics = _fonts;
        _signals?.Dispose();
        _signals = QuitSignals.Listen(runtime);
    }

    /// <summary>Runs frames until the window is closed or the game quits.</summary>
    public void Run()
    {
        while (Frame()) { }
    }

    /// <summary>
    /// When set, every <see cref="Frame()"/> lasts this many seconds instead of the measured time, so the same frames
    /// play out alike on any machine (tests and probes); a manual wall clock moves on with them.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Where the mouse is over the window in window pixels from the top left, pressed or not.</summary>
    public Vector2 MousePosition => Raylib.GetMousePosition();

    /// <summary>Whether the window has the keyboard focus, as the last frame's events left it.</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>One frame: input, the engine's step (which draws), and the close check. False once closing.</summary>
    public bool Frame() => Frame(FixedFrameTime ?? Raylib.GetFrameTime());

    /// <summary>One frame of <paramref name="dt"/> seconds (0 reads input and draws without moving the game on).</summary>
    public bool Frame(float dt)
    {
        var runtime = _runtime ?? throw new InvalidOperationException("Attach a runtime first.");
        if (_closed) return false;
        _reader.Read(_input);
        runtime.FeedInput(_input);
        if (FixedFrameTime is not null && runtime.Clock is ManualClock clock) clock.Advance(dt);
        try { runtime.Step(dt); }
        catch (Exception e) { Log.Exception(e); }
        return !(runtime.QuitSent || _closed);
    }

    /// <summary>Saves the next drawn frame as a PNG (and keeps its pixels for <see cref="TakeScreenshot"/>).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Runs one frame and returns it; also writes it to <paramref name="path"/> as a PNG when given.</summary>
    public ScreenImage TakeScreenshot(string? path = null)
    {
        _screenshotPath = path ?? "";
        _captured = null;
        Frame();
        return _captured ?? throw new InvalidOperationException("No frame was drawn.");
    }

    /// <summary>
    /// Whether frames are drawn (true unless set). An undrawn frame still takes in the window's input, so a test can
    /// play a long stretch quickly; a screenshot is always drawn.
    /// </summary>
    public bool Draws { get; set; } = true;

    void IFrameRenderer.Render()
    {
        if (!Draws && _screenshotPath is null)
        {
            Raylib.PollInputEvents();
            return;
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        var background = camera?.BackgroundColor ?? new Color(0.1f, 0.1f, 0.12f, 1f);
        Raylib.ClearBackground(background.ToRaylib());
        var world = RenderWorld.Current;
        if (camera is not null) _scene.Render(world, camera, background, w, h, _drawWorldLayers);
        _canvas.BeginScreen(h);
        Rlgl.DisableBackfaceCulling();
        foreach (var layer in world.Layers) layer.DrawOnScreen(_canvas);
        if (_runtime is not null) _particles.DrawScreen(_runtime, _canvas);
        _canvas.End();
        Rlgl.EnableBackfaceCulling();
        if (_screenshotPath is not null) Capture(_screenshotPath);
        Raylib.EndDrawing();
        BootTrace.FrameShown();
        if (StartUp.Running && (_scene.DrawCalls > 0 || Raylib.GetTime() > StartUp.Longest)) EndStartUp();
    }

    private void EndStartUp()
    {
        StartUp.End();
        Raylib.SetTargetFPS(_targetFps);
    }

    private void DrawWorldLayers()
    {
        _canvas.BeginWorld();
        foreach (var layer in RenderWorld.Current.Layers) layer.DrawInWorld(_canvas);
        _canvas.End();
        if (_runtime is null || Camera.Main is not { } camera) return;
        _canvas.BeginWorld();
        _particles.DrawWorld(_runtime, _canvas, camera);
        _canvas.End();
    }

    private unsafe void Capture(string path)
    {
        _screenshotPath = null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (path.Length > 0)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path)) Log.Warning($"Screenshot could not be written to {path}");
        }
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Color[image.Width * image.Height];
        for (var y = 0; y < image.Height; y++)
        {
            var row = (image.Height - 1 - y) * image.Width;
            for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = colors[row + x].ToEngine();
        }
        Raylib.UnloadImageColors(colors);
        _captured = new ScreenImage(image.Width, image.Height, pixels);
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _signals?.Dispose();
        if (_runtime is { } runtime && ReferenceEquals(runtime.Renderer, this)) runtime.Renderer = null;
        _reader.Dispose();
        _audio.Dispose();
        _canvas.Dispose();
        _fonts.Dispose();
        _scene.Dispose();
        _resources.Dispose();
        Raylib.CloseWindow();
    }
}
