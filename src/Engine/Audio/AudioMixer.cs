using Newtonsoft.Json.Linq;

namespace Engine.Audio;

using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Platform;
using Engine.Runtime;
using Engine.Time;

/// <summary>
/// Mixes every sound the game plays on top of the backend: categories (music, effects, ambience) with a volume,
/// an on/off switch and fades; a global volume for the sounds played by name (the ambience and named items);
/// one ambience at a time that can be paused and resumed. A machine without a sound device plays silently.
/// </summary>
public sealed class AudioMixer : IFrameSystem, IDisposable
{
    /// <summary>The one line a machine without a sound device logs.</summary>
    public const string NoDeviceLog = "No sound device: the game plays silently";

    private const int Categories = 3;

    private readonly float[] _volume = [1f, 1f, 1f];
    private readonly bool[] _on = [true, true, true];
    private readonly float[] _fade = [1f, 1f, 1f];
    private readonly float[] _fadeTarget = [1f, 1f, 1f];
    private readonly float[] _fadeRate = new float[Categories];
    private readonly List<AudioVoice> _voices = new();
    private readonly Dictionary<string, AudioItemDef> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private IAudioBackend? _backend;
    private bool _itemsLoaded;
    private float _globalVolume = 1f;
    private AudioVoice? _ambience;

    public static AudioMixer Current => Runtime.Current.Service<AudioMixer>();

    public int Order => SystemOrder.Audio;

    /// <summary>Where sound goes: the backend registered with the runtime (the window's device), else a recorder.</summary>
    public IAudioBackend Backend
    {
        get => _backend ??= Runtime.Current.TryGetService<IAudioBackend>(out var registered) ? registered : new RecordingAudioBackend();
        set
        {
            StopAll();
            _backend = value;
        }
    }

    /// <summary>The volume of everything played by name (the music switch sets it to 1 or 0).</summary>
    public float GlobalVolume { get => _globalVolume; set => _globalVolume = Math.Clamp(value, 0f, 1f); }

    public float GetVolume(AudioCategory category) => _volume[(int)category];

    public void SetVolume(AudioCategory category, float volume) => _volume[(int)category] = Math.Clamp(volume, 0f, 1f);

    public bool IsOn(AudioCategory category) => _on[(int)category];

    public void SetOn(AudioCategory category, bool on) => _on[(int)category] = on;

    /// <summary>A category's volume as a level in decibels (0 dB is full volume).</summary>
    public float GetLevelDb(AudioCategory category) => 20f * MathF.Log10(MathF.Max(_volume[(int)category], 1e-5f));

    public void SetLevelDb(AudioCategory category, float db) => SetVolume(category, MathF.Pow(10f, db / 20f));

    /// <summary>The effects volume as a level in decibels.</summary>
    public float EffectsVolumeDb
    {
        get => GetLevelDb(AudioCategory.Effects);
        set => SetLevelDb(AudioCategory.Effects, value);
    }

    /// <summary>Fades a whole category to a fraction of its volume over some seconds (1 is back to full).</summary>
    public void FadeCategory(AudioCategory category, float target, float seconds)
    {
        var c = (int)category;
        _fadeTarget[c] = Math.Clamp(target, 0f, 1f);
        if (seconds <= 0)
        {
            _fade[c] = _fadeTarget[c];
            _fadeRate[c] = 0;
        }
        else _fadeRate[c] = MathF.Abs(_fadeTarget[c] - _fade[c]) / seconds;
    }

    public float GetCategoryFade(AudioCategory category) => _fade[(int)category];

    /// <summary>Voices that are playing or paused now.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    // ---- named items --------------------------------------------------------------------------

    /// <summary>Adds or replaces a named sound.</summary>
    public void Define(AudioItemDef item) => _items[item.Name] = item;

    public bool TryGetItem(string name, out AudioItemDef item)
    {
        EnsureItems();
        return _items.TryGetValue(name, out item!);
    }

    /// <summary>Reads named sounds: <c>{ "items": [{ "name", "clip", "category", "volume", "pitch", "loop" }] }</c>.</summary>
    public int LoadItems(string path)
    {
        try
        {
            var count = 0;
            var json = JObject.Parse(File.ReadAllText(path));
            foreach (var e in json["items"] as JArray ?? new JArray())
            {
                var name = (string?)e["name"];
                var clip = (string?)e["clip"];
                if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(clip))
                {
                    Log.Warning($"{path}: a sound without a name or clip is skipped");
                    continue;
                }
                Define(new AudioItemDef
                {
                    Name = name, Clip = clip, Category = (AudioCategory)((int?)e["category"] ?? 1),
                    Volume = (float?)e["volume"] ?? 1f, Pitch = (float?)e["pitch"] ?? 1f, Loop = (bool?)e["loop"] ?? false,
                });
                count++;
            }
            return count;
        }
        catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException or InvalidCastException or FormatException)
        {
            Log.Error($"Cannot read the sound list {path}: {e.Message}");
            return 0;
        }
    }

    /// <summary>Plays a named sound; null (reported once) when there is no such item.</summary>
    public AudioVoice? Play(string item, float volume = 1f, float fadeIn = 0f)
    {
        if (!TryGetItem(item, out var def))
        {
            if (_reported.Add(item)) Log.Warning($"No sound named \"{item}\"");
            return null;
        }
        var voice = Start(Clip(def.Clip, def.Loop), def.Category, def.Volume * volume, def.Pitch, def.Loop, def.Name, fadeIn);
        return voice;
    }

    /// <summary>Stops every voice of a named sound.</summary>
    public void Stop(string item, float fadeOut = 0f)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Item == item) _voices[i].Stop(fadeOut);
    }

    // ---- ambience -----------------------------------------------------------------------------

    /// <summary>The ambience item playing (or paused) now, or null.</summary>
    public string? CurrentAmbience => _ambience is { Stopped: false } a ? a.Item : null;

    public bool IsAmbiencePaused => _ambience is { Stopped: false, IsPaused: true };

    /// <summary>Replaces the ambience with a named item, from its start (the old one fades out as the new fades in).</summary>
    public void PlayAmbience(string item, float volume = 1f, float fadeIn = 0f)
    {
        _ambience?.Stop(fadeIn);
        _ambience = Play(item, volume, fadeIn);
    }

    public void PauseAmbience(float fadeOut = 0f) => _ambience?.Pause(fadeOut);

    public void ResumeAmbience(float fadeIn = 0f) => _ambience?.Resume(fadeIn);

    public void StopAmbience(float fadeOut = 0f)
    {
        _ambience?.Stop(fadeOut);
        _ambience = null;
    }

    // ---- clips and voices ---------------------------------------------------------------------

    /// <summary>The clip of that name (one object per name).</summary>
    public AudioClip Clip(string name, bool stream = false)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            clip = AudioClip.Named(name, stream);
            _clips[name] = clip;
        }
        return clip;
    }

    /// <summary>Plays a clip in a category (sources use this; no global volume).</summary>
    public AudioVoice PlayClip(AudioClip clip, AudioCategory category, float volume, float pitch = 1f, bool loop = false) =>
        Start(clip, category, volume, pitch, loop, null, 0);

    /// <summary>
    /// As <see cref="PlayClip(AudioClip, AudioCategory, float, float, bool)"/>, in <paramref name="own"/> when it is a stopped
    /// voice of this mixer that only the caller holds (a source's): replaying a source makes no new voice.
    /// </summary>
    internal AudioVoice PlayClip(AudioClip clip, AudioCategory category, float volume, float pitch, bool loop, AudioVoice? own)
    {
        if (own is null || !own.Stopped || own.Pooled || own.Mixer != this) return PlayClip(clip, category, volume, pitch, loop);
        own.Reuse(clip, category, volume, pitch, loop, null);
        return Begin(own, 0);
    }

    /// <summary>Plays a clip once for a holder that never keeps the voice past its end: the voice object is used again after.</summary>
    internal AudioVoice PlayOneShot(AudioClip clip, AudioCategory category, float volume, float pitch)
    {
        AudioVoice voice;
        if (_spare.Count > 0)
        {
            voice = _spare.Pop();
            voice.Reuse(clip, category, volume, pitch, false, null);
        }
        else voice = new AudioVoice(this, clip, category, volume, pitch, false, null) { Handle = -1, Pooled = true };
        return Begin(voice, 0);
    }

    private readonly Stack<AudioVoice> _spare = new();

    private AudioVoice Start(AudioClip clip, AudioCategory category, float volume, float pitch, bool loop, string? item, float fadeIn) =>
        Begin(new AudioVoice(this, clip, category, volume, pitch, loop, item) { Handle = -1 }, fadeIn);

    private AudioVoice Begin(AudioVoice voice, float fadeIn)
    {
        var clip = voice.Clip;
        if (fadeIn > 0)
        {
            voice.Fade = 0;
            voice.SetFade(1, fadeIn, AudioVoice.FadeEnd.None);
        }
        var handle = Load(clip);
        if (handle >= 0) voice.Handle = Backend.Play(handle, Effective(voice), voice.Pitch, voice.Loop);
        voice.Applied = Effective(voice);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Loads a clip ahead of its first play, so that play starts without reading it.</summary>
    public void Prepare(AudioClip? clip)
    {
        if (clip is not null) Load(clip);
    }

    private int Load(AudioClip clip)
    {
        var backend = Backend;
        // The backend itself says once that there is no device.
        if (!backend.IsAvailable) return -1;
        if (clip.LoadedBy != backend)
        {
            clip.LoadedBy = backend;
            clip.Handle = backend.LoadClip(clip.Path, clip.Stream);
            if (clip.Handle < 0) Log.Warning($"Cannot load the sound {clip.Path}");
        }
        return clip.Handle;
    }

    private float Effective(AudioVoice v)
    {
        var c = (int)v.Category;
        var level = v.Volume * v.Fade * _volume[c] * _fade[c] * (_on[c] ? 1f : 0f);
        return v.Item is null ? level : level * _globalVolume;
    }

    internal void StopNow(AudioVoice voice)
    {
        if (voice.Stopped) return;
        voice.Stopped = true;
        if (voice.Handle >= 0) Backend.Stop(voice.Handle);
        _voices.Remove(voice);
        if (_ambience == voice) _ambience = null;
        if (voice.Pooled) _spare.Push(voice);
    }

    internal void PauseNow(AudioVoice voice)
    {
        voice.IsPaused = true;
        voice.AtFadeEnd = AudioVoice.FadeEnd.None;
        if (voice.Handle >= 0) Backend.Pause(voice.Handle);
    }

    public void StopAll()
    {
        for (var i = _voices.Count - 1; i >= 0; i--) StopNow(_voices[i]);
        _ambience = null;
    }

    public void Tick()
    {
        var dt = Time.UnscaledDelta;
        var backend = Backend;
        for (var c = 0; c < Categories; c++) _fade[c] = Toward(_fade[c], _fadeTarget[c], _fadeRate[c] * dt);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.IsPaused)
            {
                v.Fade = Toward(v.Fade, v.FadeTarget, v.FadeRate * dt);
                if (v.Fade == v.FadeTarget && v.AtFadeEnd != AudioVoice.FadeEnd.None)
                {
                    if (v.AtFadeEnd == AudioVoice.FadeEnd.Stop) { StopNow(v); continue; }
                    PauseNow(v);
                }
            }
            var level = Effective(v);
            if (v.Handle >= 0 && level != v.Applied) backend.SetVolume(v.Handle, level);
            v.Applied = level;
            // A silent voice of a clip that does not loop is over at once.
            if (!v.IsPaused && (v.Handle >= 0 ? !backend.IsPlaying(v.Handle) : !v.Loop)) StopNow(v);
        }
        // A backend that is a frame system of its own (the window's) updates itself.
        if (backend is not IFrameSystem) backend.Update();
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private void EnsureItems()
    {
        if (_itemsLoaded) return;
        _itemsLoaded = true;
        var root = Runtime.Current.ContentRoot;
        var path = root is null ? null : Path.Combine(root, "audio", "audio.json");
        if (path is not null && File.Exists(path)) LoadItems(path);
    }

    public void Dispose() => StopAll();
}
