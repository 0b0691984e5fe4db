namespace Engine.Rendering;

using Engine.Core;

/// <summary>One named colour of a <see cref="Palette"/>.</summary>
public sealed class PaletteColor
{
    public string Name = "";
    public Color Color = Color.White;
}
