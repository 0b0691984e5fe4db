/*
 * Maps the files under the content root to the names the game asks for, loads named media on
 * demand, and can force everything to load so that its problems are reported. The constructor runs
 * Index, which fills the scene, template, resource and asset tables with relative paths and then
 * reads the build list against them. Media folders are listed later, when a kind is first asked
 * for. LoadAll goes through the same loading methods as normal play, then checks media files
 * directly. The _parsed set, shared with Parse, keeps a broken JSON file from being reported
 * again.
 */
using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Animation;
using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

// The folder layout: which file is which scene, template, resource, asset and named medium.
public sealed partial class ContentDatabase
{
    private readonly Dictionary<NamedResources.Kind, Dictionary<string, string>> _namedFiles = new();
    /// <summary>
    /// Keyed by medium type and name. A null value means the file was found but gave nothing, so it
    /// is not tried again.
    /// </summary>
    private readonly Dictionary<(Type, string), object> _named = new();

    private void Index()
    {
        // Without the root, the tables stay empty and later lookups simply find nothing; this one
        // report stands for all of them.
        if (!Directory.Exists(Root))
        {
            Report(Root, "", "the content folder does not exist");
            return;
        }
        foreach (var file in Files("scenes", SceneSuffix))
            _scenes[LastSegment(file)[..^SceneSuffix.Length]] = file;
        IndexTemplates();
        foreach (var file in Files("resources", ".json"))
            _resourceJson[UnderFolder(file, "resources", ".json")] = file;
        foreach (var file in Files("resources", ".txt"))
            _resourceText[UnderFolder(file, "resources", ".txt")] = file;
        foreach (var file in Files("assets", AssetSuffix))
            _assets[UnderFolder(file, "assets", AssetSuffix)] = file;
        // Comes after the scenes are indexed, because each entry is checked against _scenes.
        ReadBuildList();
    }

    private void IndexTemplates()
    {
        foreach (var file in Files("templates", ".json"))
        {
            var name = LastSegment(file)[..^".json".Length];
            // Files come in ordinal path order, so the first path keeps the name and later ones
            // are reported and left out.
            if (_templates.TryGetValue(name, out var first))
            {
                Report(file, "", $"duplicate template name \"{name}\": {first} and {file} (template names are file names and must be unique)");
                continue;
            }
            _templates[name] = file;
        }
    }

    private void ReadBuildList()
    {
        const string file = ContentFolder.BuildListFile;
        if (ContentFolder.ReadBuildListEntries(Root, out var errorPath, out var problem) is not { } names)
        {
            Report(file, errorPath, problem);
            return;
        }
        foreach (var item in names)
        {
            var path = ContentJson.PathOf(item);
            // The type test comes first so that the string reads below cannot give null. Only
            // entries passing all three tests are added, so each build-list name is a key of
            // _scenes, which BeginPreparing relies on. A rejected entry takes no place: if the
            // second of three is bad, the third gets index 1.
            if (item.Type != JTokenType.String) Report(file, path, $"expected a scene name, got {ContentJson.Describe(item)}");
            else if (_buildList.Contains(item.Value<string>()!)) Report(file, path, $"scene \"{item}\" is listed twice");
            else if (!_scenes.ContainsKey(item.Value<string>()!)) Report(file, path, $"no scenes/{item}{SceneSuffix}");
            else _buildList.Add(item.Value<string>()!);
        }
    }

    /// <summary>Files under a folder of the content root ending in a suffix, as sorted relative paths with '/'.</summary>
    private List<string> Files(string folder, string suffix)
    {
        var list = new List<string>();
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return list;
        foreach (var full in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            // This relative form with '/' is also the key used by _parsed and _prepared, so the
            // same file must always be spelled this way.
            var rel = Path.GetRelativePath(Root, full).Replace('\\', '/');
            if (rel.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) list.Add(rel);
        }
        // Enumeration order is not guaranteed; sorting makes the winner among duplicate names, and
        // the order of reports, the same on each run.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>
    /// Expects a path from Files with the same folder and suffix. For
    /// "assets/stations/ShelfPapers.asset.json" it drops 7 characters in front and 11 behind,
    /// leaving "stations/ShelfPapers".
    /// </summary>
    private static string UnderFolder(string file, string folder, string suffix) => file[(folder.Length + 1)..^suffix.Length];

    // ---- named media --------------------------------------------------------------------------

    /// <summary>A named medium of a registered kind ("icon_papers" for a sprite); null (and a reported error) when missing.</summary>
    public T? LoadNamed<T>(string name) where T : class
    {
        var kind = NamedResources.Find(typeof(T));
        if (kind is null)
        {
            Log.Error($"No loader is registered for {typeof(T).Name}");
            return null;
        }
        return LoadNamed(kind, name, null, null) as T;
    }

    /// <summary>
    /// With both at and ctx given, a missing name is reported at the JSON value that asked for it,
    /// otherwise against the kind's folder. A missing name is not cached, so each ask reports it
    /// again; an empty name gives null without a report.
    /// </summary>
    internal object? LoadNamed(NamedResources.Kind kind, string name, JToken? at, ContentReadContext? ctx)
    {
        if (name.Length == 0) return null;
        if (_named.TryGetValue((kind.Type, name), out var loaded)) return loaded;
        if (!NamedFiles(kind).TryGetValue(name, out var file))
        {
            var message = $"no {kind.Type.Name} \"{name}\" in {kind.Folder}/ ({string.Join(", ", kind.Extensions)})";
            if (ctx is not null && at is not null) ctx.Error(at, message);
            else Report(kind.Folder, "", message);
            return null;
        }
        object? value;
        try
        {
            // a JSON medium that does not parse is reported once, as every content file is, and not read further
            value = file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && Parse(file) is null
                ? null
                : kind.Load(new NamedResourceFile(name, Path.Combine(Root, file), file, this));
        }
        catch (Exception e)
        {
            Report(file, "", $"cannot be loaded: {e.Message}");
            value = null;
        }
        // a file that failed to load is one problem: later names of it give null quietly
        _named[(kind.Type, name)] = value!;
        return value;
    }

    /// <summary>
    /// Lists a kind's files once and keeps the result. Names drop their subfolders, and TryAdd
    /// keeps the first match, so an earlier extension in kind.Extensions wins over a later one,
    /// then the lower path wins.
    /// </summary>
    private Dictionary<string, string> NamedFiles(NamedResources.Kind kind)
    {
        if (_namedFiles.TryGetValue(kind, out var map)) return map;
        map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var ext in kind.Extensions)
            foreach (var file in Files(kind.Folder, ext))
            {
                var name = LastSegment(file)[..^ext.Length];
                map.TryAdd(name, file);
            }
        _namedFiles[kind] = map;
        return map;
    }

    // ---- everything ---------------------------------------------------------------------------

    /// <summary>Builds every scene, template, resource and asset, loads every named medium and parses every other JSON file.</summary>
    public void LoadAll()
    {
        var names = new List<string>(_scenes.Keys);
        names.Sort(StringComparer.Ordinal);
        // These scenes are built only to bring out problems and are not kept; one outside the
        // build list gets index -1.
        foreach (var name in names) Build(new Scene(name, _buildList.IndexOf(name)));
        foreach (var name in Sorted(_templates.Keys)) Template(name);
        foreach (var path in Sorted(_assets.Keys)) Asset(path);
        foreach (var name in Sorted(_resourceJson.Keys))
        {
            // The requested type picks the branch inside LoadResource: a JSON object with a "type"
            // is read as a data asset, anything else is built as an object prototype.
            if (IsAssetFile(_resourceJson[name])) LoadResource(name, typeof(DataAsset));
            else LoadResource(name, typeof(SceneObject));
        }
        foreach (var name in Sorted(_resourceText.Keys)) LoadText(name);
        foreach (var kind in NamedResources.All)
            foreach (var name in Sorted(NamedFiles(kind).Keys)) LoadNamed(kind, name, null, null);
        // Must run before the last loop, which skips the files CheckMedia adds to _parsed and only
        // tests the remaining JSON for syntax.
        CheckMedia();
        foreach (var file in Files("", ".json"))
            if (!_parsed.Contains(file)) Parse(file);
    }

    // Media the game reads outside the content binder: every image and every sprite sheet, checked as the game reads them.
    private void CheckMedia()
    {
        foreach (var file in Files("", ".png"))
            if (SpriteSheetReader.CheckPng(Path.Combine(Root, file)) is { } problem) Report(file, "", problem);
        foreach (var file in Files("sprites", ".json"))
        {
            // JSON without a .png of the same name beside it is not read as a sprite sheet; it is
            // left to LoadAll's last loop.
            if (!File.Exists(Path.Combine(Root, Path.ChangeExtension(file, ".png")))) continue;
            _parsed.Add(file);
            SpriteSheetReader.Read(Path.Combine(Root, file), (path, message) => Report(file, path, message));
        }
        foreach (var file in Files("fonts", ".ttf"))
            if (FontFileCheck.Problem(Path.Combine(Root, file)) is { } problem) Report(file, "", problem);
        foreach (var file in Files("animation", AnimationLibrary.ClipExtension))
            foreach (var (path, message) in MediaCheck.Clip(Path.Combine(Root, file))) Report(file, path, message);
        foreach (var file in Files("animation", MediaCheck.RigExtension))
        {
            // As with sprite sheets, the rig check does its own reading, and the mark keeps
            // LoadAll from parsing the file again.
            _parsed.Add(file);
            foreach (var (path, message) in MediaCheck.Rig(Path.Combine(Root, file))) Report(file, path, message);
        }
    }

    private static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }
}
