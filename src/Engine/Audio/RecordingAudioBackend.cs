namespace Engine.Audio;

using Engine.Diagnostics;
using Engine.Platform;
using Engine.Time;

/// <summary>One play the recorder was asked for.</summary>
public readonly record struct RecordedPlay(int Voice, string ClipPath, float Volume, float Pitch, bool Loop);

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
    private readonly Stack<VoiceState> _spare = new();
    private readonly List<int> _ended = new();
    private readonly PlayHistory _plays = new();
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

    /// <summary>The plays asked for, oldest first: the last <see cref="PlaysKept"/> of them.</summary>
    public IReadOnlyList<RecordedPlay> Plays => _plays;

    /// <summary>How many of the latest plays <see cref="Plays"/> keeps; older ones are forgotten so a long run stays the same size.</summary>
    public int PlaysKept
    {
        get => _plays.Limit;
        set => _plays.Limit = Math.Max(1, value);
    }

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
        var state = _spare.Count > 0 ? _spare.Pop() : new VoiceState();
        state.Clip = clip;
        state.Volume = volume;
        state.Pitch = pitch;
        state.Loop = loop;
        state.Played = 0f;
        state.Paused = false;
        state.Stopped = false;
        _voices[voice] = state;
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
        foreach (var (voice, v) in _voices)
        {
            // A voice stopped a frame ago is forgotten: it reads as not playing, as a stopped one does.
            if (v.Stopped) { _ended.Add(voice); continue; }
            if (v.Paused || v.Loop) continue;
            v.Played += dt * MathF.Max(v.Pitch, 0.01f);
            if (v.Played >= ClipLength) v.Stopped = true;
        }
        for (var i = 0; i < _ended.Count; i++)
            if (_voices.Remove(_ended[i], out var ended)) _spare.Push(ended);
        _ended.Clear();
    }

    /// <summary>The latest plays in order, as a list that stops growing at its limit (the oldest make room).</summary>
    private sealed class PlayHistory : IReadOnlyList<RecordedPlay>
    {
        private readonly List<RecordedPlay> _items = new();
        private int _first;

        // A short history asked for is given its whole room at once, so recording at play grows nothing.
        private const int RoomAtOnce = 4096;
        private int _limit = 65536;

        public int Limit
        {
            get => _limit;
            set
            {
                _limit = value;
                if (value <= RoomAtOnce) _items.EnsureCapacity(value);
            }
        }

        public int Count => _items.Count;

        public RecordedPlay this[int index] => _items[(_first + index) % _items.Count];

        public void Add(RecordedPlay play)
        {
            while (_items.Count > Limit) Compact();
            if (_items.Count < Limit)
            {
                if (_first != 0) Compact();
                _items.Add(play);
                return;
            }
            _items[_first] = play;
            _first = (_first + 1) % _items.Count;
        }

        // Puts the ring back in order from index 0 and cuts it to the limit.
        private void Compact()
        {
            if (_first != 0)
            {
                var ordered = new RecordedPlay[_items.Count];
                for (var i = 0; i < ordered.Length; i++) ordered[i] = this[i];
                _items.Clear();
                _items.AddRange(ordered);
                _first = 0;
            }
            if (_items.Count > Limit) _items.RemoveRange(0, _items.Count - Limit);
        }

        public IEnumerator<RecordedPlay> GetEnumerator()
        {
            for (var i = 0; i < _items.Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
