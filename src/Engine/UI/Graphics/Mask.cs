namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>Clips everything below it to its rectangle (drawing and pointer hits); optionally hides its own graphic.</summary>
public class Mask : Component
{
    [Field] private bool showMaskGraphic = true;

    /// <summary>Whether the graphic on the mask's object is drawn (off: it only gives the clip).</summary>
    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }
}
