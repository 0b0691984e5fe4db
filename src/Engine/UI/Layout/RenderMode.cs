namespace Engine.UI;

/// <summary>How a canvas is shown: over the screen, or as a panel in the 3D world.</summary>
public enum RenderMode
{
    ScreenOverlay = 0,
    WorldSpace = 2,
}
