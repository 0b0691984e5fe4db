namespace Engine.Tests.Tweening;

using Engine.Hosting;
using Engine.Scene;
using Engine.Time;

/// <summary>A headless engine stepped at a fixed frame time, with helpers to count frames.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 0.05f;
    protected readonly EngineHost Host = EngineHost.Create();

    /// <summary>Runs frames; returns the frame number of the last one.</summary>
    protected int Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
        return Time.Frame;
    }

    protected static SceneObject MakeObject(string name = "Thing") => new(name);

    public void Dispose() => Host.Dispose();
}
