namespace Engine.Hosting;

using Engine.Content;
using Engine.Input;
using Engine.Persistence;
using Engine.Runtime;
using Engine.Time;

/// <summary>
/// A headless runtime for tests and tools: manual clocks, a memory store, optional content. Frames advance only
/// through <see cref="Step"/>, <see cref="Run"/> and <see cref="RunUntil"/>.
/// </summary>
public class EngineHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public EngineHost(string? contentRoot = null)
    {
        Clock = new ManualClock();
        Store = new MemoryKeyValueStore();
        Runtime = new Runtime(Clock) { Store = Store };
        ContentRoot = contentRoot;
        Runtime.ContentRoot = contentRoot;
        if (contentRoot is not null) Content = ContentDatabase.Mount(contentRoot, Runtime);
    }

    public static EngineHost Create(string? contentRoot = null) => new(contentRoot);

    public Runtime Runtime { get; }
    public ManualClock Clock { get; }
    public MemoryKeyValueStore Store { get; }
    public string? ContentRoot { get; }

    /// <summary>The mounted content (null without a content folder).</summary>
    public ContentDatabase? Content { get; }

    /// <summary>The frame length <see cref="Run"/> and <see cref="RunUntil"/> use.</summary>
    public float FrameTime { get; set; } = DefaultFrame;

    /// <summary>Input handed in before the next frame (simulated pointers and keys).</summary>
    public FrameInput Input { get; } = new();

    public void Step(float dt = DefaultFrame)
    {
        Clock.Advance(dt);
        Runtime.FeedInput(Input);
        Runtime.Step(dt);
        Input.FocusChanged = null;
        Input.PointerEvents.Clear();
        Input.QuitRequested = false;
        Input.Scroll = 0;
    }

    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        for (var i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Steps frames until the condition holds; fails with a clear message after <paramref name="maxSeconds"/>.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds, string? what = null)
    {
        var start = Runtime.Now;
        var elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
                throw new TimeoutException($"Timed out after {maxSeconds} s of game time waiting for {what ?? "the condition"}");
            Step(FrameTime);
            elapsed += FrameTime;
        }
        return Runtime.Now - start;
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
