/*
 * Plays clips through Raylib and hands out integer ids for clips and for voices, a voice being one
 * playback of a clip. LoadClip fills the clip list, Play creates a voice, and the other calls look
 * the voice up by id and branch on whether its clip is streamed. Update has to run regularly: it
 * feeds the streams, restarts looping sounds and releases voices that have ended. The _available
 * flag guards the Raylib calls made after start-up, so without a device the bookkeeping of ids and
 * voices still runs.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Diagnostics;
using Engine.Platform;
using Engine.Audio;

/// <summary>
/// Raylib's audio device. Short clips are sounds (each voice an alias, so copies overlap); streamed
/// clips are music. With no device every call is accepted and nothing plays.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Clip
    {
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// Decides which handle is in use: Music when true, Sound when false.
        /// </summary>
        public bool Stream;
        /// <summary>
        /// Seconds; stays 0 when the clip was loaded without a device.
        /// </summary>
        public float Length;
    }

    private sealed class Voice
    {
        public int Clip;
        /// <summary>
        /// Set only for a sound clip on a working device; otherwise it stays at its default.
        /// </summary>
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>
    /// A clip's id is its index here. Entries are not removed before Dispose, so an id keeps its
    /// meaning.
    /// </summary>
    private readonly List<Clip?> _clips = new();
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Filled and emptied within Update, and kept as a field so that no list is allocated per call.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly Stack<Voice> _spare = new();
    /// <summary>
    /// Ids count up and are not handed out again when a voice ends, so an old id finds nothing
    /// instead of steering a newer voice.
    /// </summary>
    private int _nextVoice = 1;

    public RaylibAudio(bool openDevice)
    {
        if (!openDevice) return;
        // The handler has to be in place before the device is opened, since that is when ALSA
        // would print.
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        _available = Raylib.IsAudioDeviceReady();
    }

    private bool _available;
    private bool _silenceReported;

    /// <summary>False without a sound device; the first time that is asked, it is logged once.</summary>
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
    }

    public int LoadClip(string path, bool stream)
    {
        // The path alone is the key, so the stream flag of the first load holds for later calls
        // with the same path.
        if (_byPath.TryGetValue(path, out var known)) return known;
        if (!File.Exists(path))
        {
            Log.Warning($"Sound file not found: {path}");
            // A missing file is not remembered, so a later call looks for it again.
            return -1;
        }
        var clip = new Clip { Stream = stream };
        if (_available)
        {
            if (stream)
            {
                clip.Music = Raylib.LoadMusicStream(path);
                clip.Length = Raylib.GetMusicTimeLength(clip.Music);
            }
            else
            {
                clip.Sound = Raylib.LoadSound(path);
                // Frames over sample rate: 88200 frames at 44100 Hz last 2 seconds. A rate of 0,
                // as after a failed load, gives length 0 instead of a division by zero.
                clip.Length = clip.Sound.Stream.SampleRate > 0 ? (float)clip.Sound.FrameCount / clip.Sound.Stream.SampleRate : 0f;
            }
        }
        _clips.Add(clip);
        var id = _clips.Count - 1;
        _byPath[path] = id;
        return id;
    }

    public float ClipLength(int clip) => Find(clip)?.Length ?? 0f;

    public int Play(int clip, float volume, float pitch, bool loop)
    {
        var c = Find(clip);
        if (c is null) return -1;
        var id = _nextVoice++;
        // A released voice's record is used again, so a sound played allocates nothing once warm.
        var voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Clip = clip;
        voice.Loop = loop;
        voice.Paused = false;
        // A reused record may still hold the alias of its last sound, which was unloaded on
        // release.
        voice.Alias = default;
        if (_available)
        {
            if (c.Stream)
            {
                // Music is a struct that Raylib takes by value, so the loop flag is stored back in
                // the clip before the calls below pass it on. The clip has one Music, shared by
                // its voices.
                var music = c.Music;
                music.Looping = loop;
                c.Music = music;
                Raylib.SetMusicVolume(c.Music, volume);
                Raylib.SetMusicPitch(c.Music, pitch);
                Raylib.PlayMusicStream(c.Music);
            }
            else
            {
                voice.Alias = Raylib.LoadSoundAlias(c.Sound);
                Raylib.SetSoundVolume(voice.Alias, volume);
                Raylib.SetSoundPitch(voice.Alias, pitch);
                Raylib.PlaySound(voice.Alias);
            }
        }
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (_available)
        {
            var c = _clips[v.Clip]!;
            if (c.Stream) Raylib.StopMusicStream(c.Music);
            else Raylib.StopSound(v.Alias);
        }
        Release(voice, v);
    }

    public void Pause(int voice)
    {
        // The flag is kept even without a device, so IsPlaying and Update treat the voice as
        // paused there too.
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (!_available) return;
        var c = _clips[v.Clip]!;
        if (c.Stream) Raylib.PauseMusicStream(c.Music);
        else Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (!_available) return;
        var c = _clips[v.Clip]!;
        if (c.Stream) Raylib.ResumeMusicStream(c.Music);
        else Raylib.ResumeSound(v.Alias);
    }

    /// <summary>
    /// Without a device a voice that is not paused counts as playing until Update or Stop removes
    /// it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && (!_available || Playing(v));

    public void SetVolume(int voice, float volume)
    {
        if (!_available || !_voices.TryGetValue(voice, out var v)) return;
        var c = _clips[v.Clip]!;
        if (c.Stream) Raylib.SetMusicVolume(c.Music, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_available || !_voices.TryGetValue(voice, out var v)) return;
        var c = _clips[v.Clip]!;
        if (c.Stream) Raylib.SetMusicPitch(c.Music, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // Raylib reports a paused sound as not playing, so without this check the voice would
            // be released or restarted.
            if (v.Paused) continue;
            if (!_available)
            {
                // Without a device a one-shot voice ends at the next update, so waits for its end still end.
                if (!v.Loop) _finished.Add(id);
                continue;
            }
            var c = _clips[v.Clip]!;
            // A stream holds only a short buffer and falls silent unless it is refilled here.
            if (c.Stream) Raylib.UpdateMusicStream(c.Music);
            if (Playing(v)) continue;
            // A Raylib sound has no loop flag, so it is started again once it has ended. Music
            // repeats by its own Looping flag and reaches the else branch only when it has
            // stopped.
            if (v.Loop && !c.Stream) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Release(id, _voices[id]);
    }

    private bool Playing(Voice v)
    {
        var c = _clips[v.Clip]!;
        return c.Stream ? Raylib.IsMusicStreamPlaying(c.Music) : Raylib.IsSoundPlaying(v.Alias);
    }

    /// <summary>
    /// Unloads the alias before the record goes to the spare stack; a streamed clip has no alias to
    /// unload.
    /// </summary>
    private void Release(int id, Voice v)
    {
        if (_available && !_clips[v.Clip]!.Stream) Raylib.UnloadSoundAlias(v.Alias);
        _voices.Remove(id);
        _spare.Push(v);
    }

    private Clip? Find(int clip) => clip >= 0 && clip < _clips.Count ? _clips[clip] : null;

    public void Dispose()
    {
        // Aliases share the sample data of their sound, so voices go before clips. The flag must
        // still be true here, or Release would skip the unloading.
        foreach (var (id, v) in new List<KeyValuePair<int, Voice>>(_voices)) Release(id, v);
        if (_available)
        {
            _available = false;
            foreach (var c in _clips)
            {
                if (c is null) continue;
                if (c.Stream) Raylib.UnloadMusicStream(c.Music);
                else Raylib.UnloadSound(c.Sound);
            }
            Raylib.CloseAudioDevice();
        }
        _clips.Clear();
    }
}
