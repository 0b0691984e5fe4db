namespace Engine.Audio;

using Engine.Diagnostics;
using Engine.Platform;
using Engine.Time;

/// <summary>One play the recorder was asked for.</summary>
public sealed record RecordedPlay(int Voice, string ClipPath, float Volume, float Pitch, bool Loop);

/// <summary>
/// The headless sound backend: plays nothing and remembers everything (tests read it). Voices of clips that do
/// not loop end after <see cref="ClipLength"/> seconds of frames.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private sealed class VoiceState
    {
        public int Clip;
        public float Volume, Pitch, Played;
        public bool Loop, Paused, Stopped;
    }

    private readonly List<string> _clips = new();
    private readonly Dictionary<int, VoiceState> _voices = new();
    private readonly List<RecordedPlay> _plays = new();
    private int _nextVoice = 1;

    private bool _available = true;
    private bool _silenceReported;

    /// <summary>False stands for a machine without a sound device; the first time that is asked, it is logged once.</summary>
    public bool IsAvailable
    {
        get
        {
            if (!_available && !_silenceReported)
            {
                _silenceReported = true;
                Log.Warning(AudioMixer.NoDeviceLog);
            }
            return _available;
        }
        set => _available = value;
    }

    /// <summary>Length in seconds given to every clip (a recorder cannot read files).</summary>
    public float ClipLength { get; set; } = 1f;

    public IReadOnlyList<RecordedPlay> Plays => _plays;

    public int LoadClip(string path, bool stream)
    {
        if (!IsAvailable) return -1;
        _clips.Add(path);
        return _clips.Count - 1;
    }

    float IAudioBackend.ClipLength(int clip) => ClipLength;

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        if (!IsAvailable || clip < 0 || clip >= _clips.Count) return -1;
        var voice = _nextVoice++;
        _voices[voice] = new VoiceState { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        _plays.Add(new RecordedPlay(voice, _clips[clip], volume, pitch, loop));
        return voice;
    }

    public void Stop(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Stopped = true; }
    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = false; }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Stopped && !v.Paused;

    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }

    /// <summary>The volume the voice plays at now (after the mixer's categories and fades), or -1 when unknown.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : -1f;

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused && !v.Stopped;

    public void Update()
    {
        var dt = Time.UnscaledDelta;
        foreach (var v in _voices.Values)
        {
            if (v.Stopped || v.Paused || v.Loop) continue;
            v.Played += dt * MathF.Max(v.Pitch, 0.01f);
            if (v.Played >= ClipLength) v.Stopped = true;
        }
    }
}
