namespace Engine.Animation;

using Engine.Persistence;

/// <summary>One clip of a 1-D blend and the parameter value at which it has full weight.</summary>
public sealed class BlendChild
{
    public string Clip = "";
    public float Threshold;

    [Newtonsoft.Json.JsonIgnore] public AnimationClip? ClipAsset;
}
