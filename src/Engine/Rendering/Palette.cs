namespace Engine.Rendering;

using Engine.Content;
using Engine.Core;

/// <summary>A world's flat colours by name, authored as a data asset.</summary>
public class Palette : DataAsset
{
    public List<PaletteColor> Colors = new();

    public bool TryGet(string name, out Color color)
    {
        foreach (var c in Colors)
        {
            if (c.Name != name) continue;
            color = c.Color;
            return true;
        }
        color = Color.White;
        return false;
    }
}
