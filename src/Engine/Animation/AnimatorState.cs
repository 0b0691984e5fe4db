using Newtonsoft.Json;

namespace Engine.Animation;

using Engine.Persistence;

/// <summary>A state of a controller: a clip or a 1-D blend of clips, its speed, loop and transitions.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>Clip name; unused when <see cref="Blend"/> has children.</summary>
    public string? Clip;
    /// <summary>Parameter of the 1-D blend; the children are sorted by threshold.</summary>
    public string? BlendParameter;
    public List<BlendChild> Blend = new();
    public float Speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/>.</summary>
    public string? SpeedParameter;
    /// <summary>Null follows the clip's own loop flag.</summary>
    public bool? Loop;
    public List<AnimatorTransition> Transitions = new();
    public List<AnimatorStateBehaviour> Behaviours = new();

    [JsonIgnore] public AnimationClip? ClipAsset;
    [JsonIgnore] internal int Hash;

    internal bool IsBlend => Blend.Count > 0;
}
