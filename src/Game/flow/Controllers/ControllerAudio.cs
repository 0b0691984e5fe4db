using System.Runtime.CompilerServices;
using Engine;

/// <summary>The sound and music switches and the one-shot effects of the whole run.</summary>
public class ControllerAudio : Component
{
    public const string EFFECTS_VOLUME = "EffectsVolume";
    private const float MutedEffectsLevel = 0.001f;

    /// <summary>Raised when the sound switch is set; code listeners only.</summary>
    [NotContent]
    public BoolEvent OnHasSoundChanged = new();

    /// <summary>The source that plays one-shot effects (one is added when none is authored).</summary>
    public AudioSource? source;
    public bool hasSound = true;
    public bool hasMusic = true;

    private static AudioMixer Mixer => AudioMixer.Current;

    public bool HasSound
    {
        get => hasSound;
        set
        {
            hasSound = value;
            ApplySound();
            OnHasSoundChanged.Invoke(value);
        }
    }

    public bool HasMusic
    {
        get => hasMusic;
        set
        {
            hasMusic = value;
            ApplyMusic();
        }
    }

    // Each clip's file is looked at once: a missing or damaged one is named in the log once and never played.
    private static readonly ConditionalWeakTable<AudioClip, object> Playable = new();
    private static readonly ConditionalWeakTable<AudioClip, object> Unplayable = new();

    /// <summary>The clip of a content name; none for an empty name, and none for a file that is missing or damaged.</summary>
    public static AudioClip? Clip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var clip = Mixer.Clip(name);
        return IsPlayable(clip) ? clip : null;
    }

    /// <summary>True when the clip's file in the content folder is there and starts as OGG or WAV does; logs the first failure.</summary>
    public static bool IsPlayable(AudioClip clip)
    {
        // Without a content folder (a world made in code) there is no file to look at: the device decides.
        if (Runtime.Current.ContentRoot is null || Playable.TryGetValue(clip, out _)) return true;
        if (Unplayable.TryGetValue(clip, out _)) return false;
        var problem = AudioFileCheck.Problem(clip.Path);
        if (problem is null)
        {
            Playable.Add(clip, clip);
            return true;
        }
        Unplayable.Add(clip, clip);
        var world = Vantrel.Idle.ControllerGame.WorldId is { Length: > 0 } id ? id : "(none)";
        Log.Warning($"Sound clip \"{clip.Name}\" of world {world} is {problem}: it plays nothing");
        return false;
    }

    /// <summary>Plays a clip once while sound is on, on <paramref name="onSource"/> or else the effects source.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, AudioSource? onSource = null)
    {
        if (!hasSound || clip is null) return;
        var target = onSource.IsAlive() ? onSource : source;
        if (target.IsAlive()) target!.PlayOneShot(clip, volume);
    }

    protected override void Awake()
    {
        if (!source.IsAlive()) source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        ApplySound();
        ApplyMusic();
    }

    // "EffectsVolume" is linear in our mixer: 1 on, 0.001 (-60 dB) off.
    private void ApplySound()
    {
        if (source.IsAlive()) source!.Volume = hasSound ? 1f : 0f;
        Mixer.SetVolume(AudioCategory.Effects, hasSound ? 1f : MutedEffectsLevel);
    }

    private void ApplyMusic() => Mixer.GlobalVolume = hasMusic ? 1f : 0f;

    protected override void OnDestroy() => OnHasSoundChanged.RemoveAllListeners();
}
