using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A material and how often it is drawn against the others.</summary>
[Serializable]
public class MaterialWeight : IWeighted
{
    public Material? Material;
    public int _weight;

    public int Weight => _weight;
}
