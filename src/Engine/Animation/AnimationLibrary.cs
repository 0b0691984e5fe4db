using Newtonsoft.Json;

namespace Engine.Animation;

using Engine.Diagnostics;
using Engine.Persistence;

/// <summary>
/// Clips and controllers read from content/animation ("name.clip.json", "name.controller.json"), kept by name for the
/// run. A controller's clips are found by name among the loaded clips, else read from its folder.
/// </summary>
public static class AnimationLibrary
{
    public const string ClipExtension = ".clip.json";
    public const string ControllerExtension = ".controller.json";

    private static readonly Dictionary<string, AnimationClip> Clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);
    private static string? _lastFolder;

    /// <summary>A loaded clip by name, or null.</summary>
    public static AnimationClip? FindClip(string name)
    {
        if (Clips.TryGetValue(name, out var clip)) return clip;
        if (_lastFolder is null) return null;
        var path = Path.Combine(_lastFolder, name + ClipExtension);
        return File.Exists(path) ? LoadClip(path) : null;
    }

    public static AnimatorController? FindController(string name) => Controllers.GetValueOrDefault(name);

    public static void Register(AnimationClip clip) => Clips[clip.Name] = clip;

    public static void Register(AnimatorController controller) => Controllers[controller.Name] = controller;

    /// <summary>Reads a clip file; its name is the file name without the extension. Null (logged) when unreadable.</summary>
    public static AnimationClip? LoadClip(string path, Action<string>? report = null)
    {
        var clip = Read<AnimationClip>(path, report);
        if (clip is null) return null;
        clip.Name = NameOf(path, ClipExtension);
        clip.Prepare(force: true);
        Register(clip);
        return clip;
    }

    /// <summary>Reads a controller file and resolves its clips. Null (logged) when unreadable.</summary>
    public static AnimatorController? LoadController(string path, Action<string>? report = null)
    {
        _lastFolder = Path.GetDirectoryName(Path.GetFullPath(path));
        var controller = Read<AnimatorController>(path, report);
        if (controller is null) return null;
        controller.Name = NameOf(path, ControllerExtension);
        controller.ResolveClips(FindClip);
        Register(controller);
        return controller;
    }

    /// <summary>Reads every clip, then every controller, of a folder.</summary>
    public static void LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        _lastFolder = Path.GetFullPath(folder);
        foreach (var f in Directory.GetFiles(folder, "*" + ClipExtension).Order(StringComparer.Ordinal)) LoadClip(f);
        foreach (var f in Directory.GetFiles(folder, "*" + ControllerExtension).Order(StringComparer.Ordinal)) LoadController(f);
    }

    /// <summary>Forgets everything loaded (tests).</summary>
    public static void Clear()
    {
        Clips.Clear();
        Controllers.Clear();
        _lastFolder = null;
    }

    /// <summary>Reads a file; a problem goes to <paramref name="report"/> (the content's own list) or the log, one line.</summary>
    private static T? Read<T>(string path, Action<string>? report) where T : class
    {
        try
        {
            var value = JsonConvert.DeserializeObject<T>(File.ReadAllText(path), AnimationJson.Settings);
            if (value is null) Fail(path, report, "the file holds no " + typeof(T).Name);
            return value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Fail(path, report, e.Message);
            return null;
        }
    }

    private static void Fail(string path, Action<string>? report, string message)
    {
        if (report is not null) report($"cannot be read: {message}");
        else Log.Error($"Cannot read {path}: {message}");
    }

    private static string NameOf(string path, string extension)
    {
        var file = Path.GetFileName(path);
        return file.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? file[..^extension.Length] : Path.GetFileNameWithoutExtension(file);
    }
}
