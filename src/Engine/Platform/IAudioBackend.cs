namespace Engine.Platform;

/// <summary>
/// Plays sound files. Clips are loaded once by path; each play returns a voice handle the engine's audio
/// sources steer. A backend without a device accepts every call and plays nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no sound device (everything is silent).</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a .wav or .ogg file; <paramref name="stream"/> for long music. Returns a clip handle, or -1.</summary>
    int LoadClip(string path, bool stream);

    /// <summary>Length of a clip in seconds (0 when unknown).</summary>
    float ClipLength(int clip);

    /// <summary>Starts a voice of the clip. Returns a voice handle, or -1.</summary>
    int Play(int clip, float volume, float pitch, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Called once a frame (streams refill, finished voices are released).</summary>
    void Update();
}
