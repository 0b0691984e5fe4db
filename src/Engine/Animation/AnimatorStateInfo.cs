namespace Engine.Animation;

/// <summary>What an animator plays: the state's name, hash, normalised time (whole loops in the integer part) and length.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, int hash, float normalizedTime, float length, float speed, bool loop)
    {
        Name = name;
        NameHash = hash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public int NameHash { get; }
    public float NormalizedTime { get; }
    /// <summary>The state's clip length in seconds at speed 1.</summary>
    public float Length { get; }
    /// <summary>The effective playback speed (state speed times its speed parameter times the animator's).</summary>
    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => NameHash == Animator.StringToHash(name);
}
