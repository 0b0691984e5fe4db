using Engine;

namespace Desktop.Tests;

/// <summary>A title on a rounded panel at the top of the screen, drawn through the canvas layer.</summary>
public sealed class DemoLabel : Component, IRenderLayer
{
    public string Text = Application.ProductName;
    public float FontSize = 40f;
    public Color TextColor = Color.White;
    public Color PanelColor = new(0.16f, 0.22f, 0.36f, 0.92f);

    public int Order => 0;

    /// <summary>Where the panel was drawn last (x, y, width, height; pixels, origin bottom-left).</summary>
    public System.Numerics.Vector4 PanelRect { get; private set; }

    protected override void OnEnable() => RenderWorld.Current.AddLayer(this);

    protected override void OnDisable() => RenderWorld.Current.RemoveLayer(this);

    public void DrawInWorld(ICanvasDrawing canvas)
    {
    }

    public void DrawOnScreen(ICanvasDrawing canvas)
    {
        var size = Input.ScreenSize;
        var width = canvas.Font.MeasureWidth(Text, FontSize, bold: true);
        var pad = FontSize * 0.5f;
        var w = width + pad * 2;
        var h = canvas.Font.LineHeight(FontSize) + pad;
        var x = (size.X - w) * 0.5f;
        var y = size.Y - h - 24f;
        PanelRect = new System.Numerics.Vector4(x, y, w, h);
        canvas.FillRoundedRect(x, y, w, h, h * 0.3f, PanelColor);
        canvas.DrawText(Text, x + pad, y + pad * 0.5f + canvas.Font.Descent(FontSize), FontSize, TextColor, bold: true);
    }
}
