namespace Engine.UI;

using Engine.Rendering;

/// <summary>Draws the UI's lists through the backend's canvas drawing: world-space canvases in the 3D pass, then the screen.</summary>
internal sealed class UiRenderLayer : IRenderLayer
{
    private readonly UiSystem _ui;

    public UiRenderLayer(UiSystem ui) => _ui = ui;

    public int Order => 1000;

    public void DrawInWorld(ICanvasDrawing canvas)
    {
        var lists = _ui.WorldLists;
        for (var i = 0; i < lists.Count; i++)
        {
            canvas.SetWorldMatrix(lists[i].CanvasToWorld);
            UiDrawListReplay.Draw(lists[i], canvas);
        }
    }

    public void DrawOnScreen(ICanvasDrawing canvas)
    {
        var lists = _ui.ScreenLists;
        for (var i = 0; i < lists.Count; i++)
        {
            UiDrawListReplay.Draw(lists[i], canvas);
            canvas.DrawScreenParticles(lists[i].Canvas);
        }
    }
}
