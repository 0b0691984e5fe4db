using Engine;

/// <summary>The sound and music switches and the one-shot effects of the whole run.</summary>
public class ControllerAudio : Component
{
    public const string EFFECTS_VOLUME = "EffectsVolume";
    private const float MutedEffectsLevel = 0.001f;

    /// <summary>Raised when the sound switch is set; code listeners only.</summary>
    [NotContent]
    public BoolEvent OnHasSoundChanged = new();

    public bool hasSound = true;
    public bool hasMusic = true;

    /// <summary>The effects source's volume: 1 with sound on, 0 with it off.</summary>
    public float SourceVolume => hasSound ? 1f : 0f;

    /// <summary>The linear effects level ("EffectsVolume"): 1 on, 0.001 (-60 dB) off.</summary>
    public float EffectsVolume => hasSound ? 1f : MutedEffectsLevel;

    /// <summary>The volume of everything played by name (ambience, named sounds): 1 with music on, 0 off.</summary>
    public float GlobalVolume => hasMusic ? 1f : 0f;

    public bool HasSound
    {
        get => hasSound;
        set
        {
            hasSound = value;
            OnHasSoundChanged.Invoke(value);
        }
    }

    public bool HasMusic
    {
        get => hasMusic;
        set => hasMusic = value;
    }

    /// <summary>Plays a clip once on the effects source while sound is on; a missing clip plays nothing.</summary>
    public void PlayOneShot(string? clip, float volume = 1f)
    {
        if (!hasSound || string.IsNullOrEmpty(clip)) return;
        PlayOnSource(clip, volume);
    }

    /// <summary>Hands a one-shot to the audio system.</summary>
    protected virtual void PlayOnSource(string clip, float volume)
    {
    }

    protected override void OnDestroy() => OnHasSoundChanged.RemoveAllListeners();
}
