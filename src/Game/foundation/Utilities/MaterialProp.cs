using Engine;

namespace Vantrel.Utils;

/// <summary>A colour and an emission colour for material properties.</summary>
[Serializable]
public struct MaterialProp
{
    public Color color;
    public Color emission;

    public MaterialProp(Color color) : this(color, new Color(0, 0, 0, 1))
    {
    }

    public MaterialProp(Color color, Color emission)
    {
        this.color = color;
        this.emission = emission;
    }
}
