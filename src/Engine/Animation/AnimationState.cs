namespace Engine.Animation;

using Engine.Time;

/// <summary>The playback of one clip in an <see cref="Animation"/> player.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        Loop = clip.Loop;
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    /// <summary>Seconds since the clip started (whole loops included).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Whether the clip plays (advances and writes its pose).</summary>
    public bool Enabled { get; set; }

    public float Length
    {
        get { Clip.Prepare(); return Clip.Length; }
    }

    /// <summary>Time over length: 0 at the start, 1 at the end of a pass.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    internal bool First;
}
