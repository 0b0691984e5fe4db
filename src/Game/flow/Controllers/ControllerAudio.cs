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
    public float SourceVolume { get; private set; } = 1f;

    /// <summary>The linear effects level ("EffectsVolume"): 1 on, 0.001 (-60 dB) off.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>The volume of everything played by name (ambience, named sounds): 1 with music on, 0 off.</summary>
    public float GlobalVolume { get; private set; } = 1f;

    public bool HasSound
    {
        get => hasSound;
        set
        {
            hasSound = value;
            SourceVolume = value ? 1f : 0f;
            EffectsVolume = value ? 1f : MutedEffectsLevel;
            OnHasSoundChanged.Invoke(value);
        }
    }

    public bool HasMusic
    {
        get => hasMusic;
        set
        {
            hasMusic = value;
            GlobalVolume = value ? 1f : 0f;
        }
    }

    /// <summary>Plays a clip once while sound is on; a missing clip plays nothing.</summary>
    public void PlayOneShot(string? clip, float volume = 1f, string? source = null)
    {
        if (!hasSound || string.IsNullOrEmpty(clip)) return;
        PlayOnSource(clip, volume, source);
    }

    /// <summary>Hands a one-shot to the audio system; null source means this component's own.</summary>
    protected virtual void PlayOnSource(string clip, float volume, string? source)
    {
    }

    protected override void OnDestroy() => OnHasSoundChanged.RemoveAllListeners();
}
