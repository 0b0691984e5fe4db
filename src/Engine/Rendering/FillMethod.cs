namespace Engine.Rendering;

using Engine.UI;

/// <summary>How a filled sprite reveals itself as its fill amount grows.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}
