namespace Engine.Audio;

using Engine.Content;
using Engine.Core;
using Engine.Scene;

/// <summary>
/// Plays clips on an object: one main clip (play, stop, pause, loop, pitch, volume) and any number of one-shots,
/// all in its category of the mixer. Disabling the source stops it.
/// </summary>
public class AudioSource : Component, ICloneCallback
{
    [Field] private string clip = "";
    [Field] private float volume = 1f;
    [Field] private float pitch = 1f;
    [Field] private bool loop;
    [Field] private bool playOnAwake;
    [Field] private AudioCategory category = AudioCategory.Effects;

    private AudioClip? _clip;
    private AudioVoice? _voice;
    private readonly List<(AudioVoice Voice, int Life)> _oneShots = new();

    /// <summary>The main clip (content names it by file name).</summary>
    public AudioClip? Clip
    {
        get => _clip ??= string.IsNullOrEmpty(clip) ? null : AudioMixer.Current.Clip(clip);
        set => _clip = value;
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null) _voice.Volume = volume;
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (_voice is not null) _voice.Pitch = value;
        }
    }

    public bool Loop { get => loop; set => loop = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
    public AudioCategory Category { get => category; set => category = value; }

    /// <summary>Whether the main clip is playing (not paused, not finished).</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    public bool IsPaused => _voice is { IsPaused: true, Stopped: false };

    /// <summary>Plays the main clip from its start.</summary>
    public void Play()
    {
        _voice?.Stop();
        // Nobody else holds the source's voice, so it plays the next sound too.
        _voice = Clip is { } c ? AudioMixer.Current.PlayClip(c, category, volume, pitch, loop, _voice) : null;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        // A stopped voice answers nothing any more; it is kept to play the source's next sound.
        _voice?.Stop();
        for (var i = 0; i < _oneShots.Count; i++)
            if (_oneShots[i].Voice.Life == _oneShots[i].Life) _oneShots[i].Voice.Stop();
        _oneShots.Clear();
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    /// <summary>Plays a clip once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (_oneShots[i].Voice.Stopped || _oneShots[i].Voice.Life != _oneShots[i].Life) _oneShots.RemoveAt(i);
        // The mixer uses an ended one-shot's voice again: the life it had when started tells whether it is still this one.
        var voice = AudioMixer.Current.PlayOneShot(oneShot, category, volume * volumeScale, pitch);
        _oneShots.Add((voice, voice.Life));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    void ICloneCallback.OnCloned(object copy)
    {
        if (copy is AudioSource other) other._clip = _clip;
    }
}
