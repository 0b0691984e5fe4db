namespace Engine.Animation;

using Engine.Time;

/// <summary>A call at a time of a clip: the named method on the components of the animated object, with its argument.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time;
    public string Function = "";
    public string? String;
    public int Int;
    public float Float;
}
