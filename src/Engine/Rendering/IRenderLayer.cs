namespace Engine.Rendering;

/// <summary>Something that draws through <see cref="ICanvasDrawing"/> each frame (the UI toolkit's canvases, particles).</summary>
public interface IRenderLayer
{
    /// <summary>Lower orders draw first.</summary>
    int Order { get; }

    /// <summary>Called in the 3D pass after the opaque meshes, depth-tested.</summary>
    void DrawInWorld(ICanvasDrawing canvas);

    /// <summary>Called after the 3D pass for the screen overlay.</summary>
    void DrawOnScreen(ICanvasDrawing canvas);
}
