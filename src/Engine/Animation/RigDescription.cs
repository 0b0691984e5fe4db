namespace Engine.Animation;

/// <summary>A rig as data: bones (parents before children), mesh parts bound to bones, and constraint layers.</summary>
public sealed class RigDescription
{
    public string Name = "Rig";
    public List<RigBoneDescription> Bones = new();
    public List<RigPartDescription> Parts = new();
    public List<RigLayerDescription> Layers = new();
}
