namespace Engine.Animation;

/// <summary>A constraint layer and its constraints.</summary>
public sealed class RigLayerDescription
{
    public string Name = "";
    public float Weight;
    public List<RigConstraintDescription> Constraints = new();
}
