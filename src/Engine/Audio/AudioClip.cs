namespace Engine.Audio;

using Engine.Core;
using Engine.Platform;
using Engine.Runtime;
using Engine.Content;
using Engine.Persistence;

/// <summary>A sound file under content/audio/, by name without extension (.ogg or .wav).</summary>
public sealed class AudioClip : EngineObject
{
    // A clip field in content names a file under audio/; a missing or damaged one is a content error.
    static AudioClip() => ContentReaders.Register<AudioClip>(ReadNamed);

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

    private static AudioClip? ReadNamed(Newtonsoft.Json.Linq.JToken token, ContentReadContext context)
    {
        if (token.Type == Newtonsoft.Json.Linq.JTokenType.Null) return null;
        if (token.Type != Newtonsoft.Json.Linq.JTokenType.String)
        {
            context.Error(token, "a sound clip is named by a text");
            return null;
        }
        var name = (string)token!;
        if (name.Length == 0) return null;
        var folder = System.IO.Path.Combine(context.Database.Root, "audio");
        var ogg = System.IO.Path.Combine(folder, name + ".ogg");
        var path = File.Exists(ogg) ? ogg : System.IO.Path.Combine(folder, name + ".wav");
        if (AudioFileCheck.Problem(path) is { } problem)
        {
            context.Error(token, $"the clip \"{name}\" is {problem} under audio/");
            return null;
        }
        return new AudioClip(name, path);
    }
}
