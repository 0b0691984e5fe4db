namespace Engine.Animation;

/// <summary>A bone of a skeleton: the bone object's name and, optionally, the human bone it is.</summary>
public sealed class SkeletonBone
{
    public string Name = "";
    public HumanBone Human = HumanBone.None;
}
