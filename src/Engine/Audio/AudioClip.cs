namespace Engine.Audio;

using Engine.Core;
using Engine.Platform;
using Engine.Runtime;

/// <summary>A sound file under content/audio/, by name without extension (.ogg or .wav).</summary>
public sealed class AudioClip : EngineObject
{
    internal int Handle = -1;
    internal IAudioBackend? LoadedBy;

    public AudioClip(string name, string path)
    {
        Name = name;
        Path = path;
    }

    /// <summary>The file the backend loads.</summary>
    public string Path { get; }

    /// <summary>Long clips (music, ambience) are streamed.</summary>
    public bool Stream { get; init; }

    /// <summary>The clip of that name from the content folder (the path is kept even when the file is missing).</summary>
    public static AudioClip Named(string name, bool stream = false)
    {
        var root = Runtime.Current.ContentRoot ?? "content";
        var ogg = System.IO.Path.Combine(root, "audio", name + ".ogg");
        var path = File.Exists(ogg) ? ogg : System.IO.Path.Combine(root, "audio", name + ".wav");
        return new AudioClip(name, path) { Stream = stream };
    }
}
