/*
 * Lets a test put its own draw calls into a rendered frame: the component is registered as a
 * render layer only while enabled, and a delegate left null draws nothing.
 */
using Engine;

namespace Desktop.Tests;

/// <summary>A render layer that runs the test's drawing code.</summary>
internal sealed class CanvasLayer : Component, IRenderLayer
{
    public Action<ICanvasDrawing>? Screen;
    public Action<ICanvasDrawing>? World;

    public int Order => 0;

    protected override void OnEnable() => RenderWorld.Current.AddLayer(this);

    protected override void OnDisable() => RenderWorld.Current.RemoveLayer(this);

    public void DrawInWorld(ICanvasDrawing canvas) => World?.Invoke(canvas);

    public void DrawOnScreen(ICanvasDrawing canvas) => Screen?.Invoke(canvas);
}
