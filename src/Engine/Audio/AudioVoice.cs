namespace Engine.Audio;

using Engine.UI;

/// <summary>One playing sound: the mixer applies its category, the global volume for named sounds, and fades.</summary>
public sealed class AudioVoice
{
    internal enum FadeEnd { None, Stop, Pause }

    internal int Handle;
    internal float Fade = 1f;
    internal float FadeTarget = 1f;
    internal float FadeRate;
    internal FadeEnd AtFadeEnd;
    internal float Applied = -1f;
    internal bool Stopped;
    private float _volume;
    private float _pitch;

    internal AudioVoice(AudioMixer mixer, AudioClip clip, AudioCategory category, float volume, float pitch, bool loop, string? item)
    {
        Mixer = mixer;
        Clip = clip;
        Category = category;
        _volume = volume;
        _pitch = pitch;
        Loop = loop;
        Item = item;
    }

    internal AudioMixer Mixer { get; }

    public AudioClip Clip { get; private set; }
    public AudioCategory Category { get; private set; }
    public bool Loop { get; private set; }

    /// <summary>The named item this voice plays, or null for a source's clip (named sounds follow the global volume).</summary>
    public string? Item { get; private set; }

    /// <summary>Whether the mixer takes the voice back to play another one-shot once it has stopped (nobody outside holds it).</summary>
    internal bool Pooled;

    /// <summary>Counts the sounds this voice object has played, so a holder of an earlier one can tell it is over.</summary>
    internal int Life;

    /// <summary>Readies a pooled voice for its next sound, as a new one would start.</summary>
    internal void Reuse(AudioClip clip, AudioCategory category, float volume, float pitch, bool loop, string? item)
    {
        Life++;
        Clip = clip;
        Category = category;
        _volume = volume;
        _pitch = pitch;
        Loop = loop;
        Item = item;
        Handle = -1;
        Fade = 1f;
        FadeTarget = 1f;
        FadeRate = 0f;
        AtFadeEnd = FadeEnd.None;
        Applied = -1f;
        Stopped = false;
        IsPaused = false;
    }

    public bool IsPaused { get; internal set; }

    /// <summary>Playing (not paused, not stopped, not finished).</summary>
    public bool IsPlaying => !Stopped && !IsPaused && (Handle < 0 ? Loop : Mixer.Backend.IsPlaying(Handle));

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (Handle >= 0 && !Stopped) Mixer.Backend.SetPitch(Handle, value);
        }
    }

    /// <summary>Fades the voice's own level to <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    public void FadeTo(float target, float seconds) => SetFade(target, seconds, FadeEnd.None);

    /// <summary>Stops now, or after fading out.</summary>
    public void Stop(float fadeOut = 0)
    {
        if (Stopped) return;
        if (fadeOut > 0 && !IsPaused) SetFade(0, fadeOut, FadeEnd.Stop);
        else Mixer.StopNow(this);
    }

    /// <summary>Pauses now, or after fading out.</summary>
    public void Pause(float fadeOut = 0)
    {
        if (Stopped || IsPaused) return;
        if (fadeOut > 0) SetFade(0, fadeOut, FadeEnd.Pause);
        else Mixer.PauseNow(this);
    }

    /// <summary>Resumes a paused voice, fading in from silence when asked.</summary>
    public void Resume(float fadeIn = 0)
    {
        if (Stopped) return;
        if (AtFadeEnd == FadeEnd.Pause) AtFadeEnd = FadeEnd.None;
        if (IsPaused)
        {
            IsPaused = false;
            if (Handle >= 0) Mixer.Backend.Resume(Handle);
            if (fadeIn > 0) Fade = 0;
        }
        SetFade(1, fadeIn, FadeEnd.None);
    }

    internal void SetFade(float target, float seconds, FadeEnd end)
    {
        FadeTarget = Math.Clamp(target, 0f, 1f);
        AtFadeEnd = end;
        if (seconds <= 0)
        {
            Fade = FadeTarget;
            FadeRate = 0;
            return;
        }
        FadeRate = MathF.Abs(FadeTarget - Fade) / seconds;
    }
}
