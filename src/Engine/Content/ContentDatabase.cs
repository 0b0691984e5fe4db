using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// The content folder of a run: the build list, scenes, templates (kept as prototype objects outside every scene),
/// resources, data assets (interned by path) and named media. Problems are reported once each, with file and JSON
/// path, and never stop the rest from loading.
/// </summary>
public sealed partial class ContentDatabase : ISceneSource
{
    private const string SceneSuffix = ".scene.json";
    private const string AssetSuffix = ".asset.json";

    private readonly List<ContentError> _errors = new();
    private readonly List<string> _buildList = new();
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _resourceJson = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _resourceText = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _assets = new(StringComparer.Ordinal);

    private readonly Dictionary<string, SceneObject?> _prototypes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _resourcePrototypes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset?> _assetCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (DataAsset Asset, string File)> _uids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _parsed = new(StringComparer.Ordinal);
    private bool _allAssetsLoaded;

    /// <summary>Opens a content folder and indexes its files (nothing is built until asked for).</summary>
    public ContentDatabase(string root, bool logErrors = true)
    {
        Root = Path.GetFullPath(root);
        LogErrors = logErrors;
        Index();
    }

    /// <summary>The content database of the current runtime, if one is mounted.</summary>
    public static ContentDatabase? Current =>
        Runtime.HasCurrent && Runtime.Current.TryGetService<ContentDatabase>(out var db) ? db : null;

    /// <summary>Opens a content folder for a runtime: its scenes become the runtime's scene source, and Resources read from it.</summary>
    public static ContentDatabase Mount(string root, Runtime? runtime = null) => Mount(new ContentDatabase(root), runtime);

    /// <summary>Mounts a database already opened (quietly, say): the problems its index found so far are logged now.</summary>
    public static ContentDatabase Mount(ContentDatabase db, Runtime? runtime = null)
    {
        runtime ??= Runtime.Current;
        if (!db.LogErrors)
        {
            foreach (var error in db._errors) Log.Error(error.ToString());
            db.LogErrors = true;
        }
        runtime.AddService(db);
        runtime.Scenes.Source = db;
        runtime.ContentRoot ??= db.Root;
        return db;
    }

    public string Root { get; }

    /// <summary>Whether each problem is also written to the log as it is found (the validator collects quietly).</summary>
    public bool LogErrors { get; set; }

    public IReadOnlyList<ContentError> Errors => _errors;

    public IReadOnlyList<string> BuildList => _buildList;

    public IReadOnlyCollection<string> SceneNames => _scenes.Keys;
    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;
    public IReadOnlyCollection<string> AssetPaths => _assets.Keys;

    /// <summary>Reports a problem: "file: $.path: message".</summary>
    public void Report(string file, string path, string message)
    {
        var error = new ContentError(file, path, message);
        _errors.Add(error);
        if (LogErrors) Log.Error(error.ToString());
    }

    // ---- scenes -------------------------------------------------------------------------------

    public bool Contains(string name) => _scenes.ContainsKey(name) && _buildList.Contains(name);

    /// <summary>A scene's root objects built into a scene of their own that is never loaded (checks read what content makes).</summary>
    public IReadOnlyList<SceneObject> BuildDetached(string name)
    {
        var scene = new Scene(name, _buildList.IndexOf(name));
        Build(scene);
        return scene.GetRootObjects();
    }

    /// <summary>Builds a scene's root objects into the (not yet live) scene, in file order.</summary>
    public void Build(Scene scene)
    {
        if (!_scenes.TryGetValue(scene.Name, out var file)) return;
        if (Parse(file) is not { } token) return;
        if (token is not JObject json || json["objects"] is not JArray objects)
        {
            Report(file, "$", "a scene is { \"objects\": [ ... ] }");
            return;
        }
        foreach (var p in json.Properties())
            if (p.Name != "objects") Report(file, ContentJson.PathOf(p.Value), $"unknown scene key \"{p.Name}\"");
        var roots = new List<SceneObject>();
        var builder = new ObjectBuilder(this, file, roots);
        foreach (var o in objects)
            if (builder.Build(o, null) is { } root) roots.Add(root);
        builder.Finish();
        foreach (var root in roots)
        {
            root.SetSceneRecursive(scene);
            scene.RootTransforms.Add(root.Transform);
        }
    }

    // ---- templates ----------------------------------------------------------------------------

    public bool HasTemplate(string name) => _templates.ContainsKey(name);

    internal bool IsBuildingTemplate(string name) => _building.Contains(name);

    /// <summary>The deepest chain of templates inside templates that content may build.</summary>
    public const int MaxTemplateNesting = 64;

    /// <summary>How many templates are being built inside one another right now.</summary>
    internal int TemplateNesting => _building.Count;

    /// <summary>
    /// A template's prototype: a complete object tree that belongs to no scene and never runs. Instantiate it to use it.
    /// Null when there is no such template or its file could not be read.
    /// </summary>
    public SceneObject? Template(string name)
    {
        if (_prototypes.TryGetValue(name, out var cached)) return cached;
        if (!_templates.TryGetValue(name, out var file) || _building.Contains(name)) return null;
        _building.Add(name);
        try
        {
            var prototype = BuildPrototype(file, name);
            _prototypes[name] = prototype;
            return prototype;
        }
        finally
        {
            _building.Remove(name);
        }
    }

    private SceneObject? BuildPrototype(string file, string name)
    {
        if (Parse(file) is not { } token) return null;
        var roots = new List<SceneObject>();
        var builder = new ObjectBuilder(this, file, roots);
        var root = builder.Build(token, null, name);
        if (root is null) return null;
        roots.Add(root);
        builder.Finish();
        return root;
    }

    // ---- resources ----------------------------------------------------------------------------

    /// <summary>
    /// A resource by its path under resources/ without extension: text (<see cref="TextAsset"/> or string), a data asset
    /// (a JSON file with a "type"), or an object prototype (SceneObject, its Transform or a component of its root).
    /// </summary>
    public object? LoadResource(string name, Type type)
    {
        if (type == typeof(TextAsset) || type == typeof(string))
        {
            var text = LoadText(name);
            if (text is null) return null;
            return type == typeof(string) ? text : new TextAsset(LastSegment(name), text);
        }
        if (!_resourceJson.TryGetValue(name, out var file)) return null;
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            var asset = LoadAssetFile("resources/" + name, file);
            return type.IsInstanceOfType(asset) ? asset : null;
        }
        if (!_resourcePrototypes.TryGetValue(name, out var prototype))
        {
            prototype = IsAssetFile(file) ? null : BuildPrototype(file, LastSegment(name));
            _resourcePrototypes[name] = prototype;
        }
        if (prototype is null) return null;
        if (type.IsInstanceOfType(prototype)) return prototype;
        if (type == typeof(Transform) || type == typeof(RectTransform)) return type.IsInstanceOfType(prototype.Transform) ? prototype.Transform : null;
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return prototype.GetComponent(type);
        return null;
    }

    /// <summary>The text of resources/&lt;name&gt;.txt (or of its .json file); null when there is none.</summary>
    public string? LoadText(string name)
    {
        if (_texts.TryGetValue(name, out var cached)) return cached;
        string? text = null;
        if (_resourceText.TryGetValue(name, out var file) || _resourceJson.TryGetValue(name, out file)) text = ReadText(file);
        _texts[name] = text;
        return text;
    }

    private bool IsAssetFile(string file) => Parse(file) is JObject o && o["type"] is not null;

    // ---- data assets --------------------------------------------------------------------------

    public bool HasAsset(string path) => _assets.ContainsKey(path);

    /// <summary>The data asset at a path under assets/ ("stations/ShelfPapers"), loaded once per database.</summary>
    public DataAsset? Asset(string path) => _assets.TryGetValue(path, out var file) ? LoadAssetFile(path, file) : null;

    public T? Asset<T>(string path) where T : DataAsset => Asset(path) as T;

    /// <summary>The file of the data asset at a path ("assets/stations/ShelfPapers.asset.json"), or null when there is none.</summary>
    public string? AssetFile(string path) => _assets.TryGetValue(path, out var file) ? file : null;

    /// <summary>The data asset whose "uid" is given; the first miss loads every asset to look.</summary>
    public DataAsset? AssetByUid(string uid)
    {
        if (_uids.TryGetValue(uid, out var entry)) return entry.Asset;
        if (_allAssetsLoaded) return null;
        _allAssetsLoaded = true;
        foreach (var path in _assets.Keys) Asset(path);
        return _uids.TryGetValue(uid, out entry) ? entry.Asset : null;
    }

    private DataAsset? LoadAssetFile(string key, string file)
    {
        if (_assetCache.TryGetValue(key, out var cached)) return cached;
        _assetCache[key] = null;
        if (Parse(file) is not { } token) return null;
        var ctx = new ContentReadContext(this, file, null);
        if (token is not JObject json)
        {
            ctx.Error(token, $"a data asset is an object with a \"type\", got {ContentJson.Describe(token)}");
            return null;
        }
        var asset = CreateAsset(json, typeof(DataAsset), ctx, key, LastSegment(key));
        if (asset is null) return null;
        if (json["uid"] is { } badUid && badUid.Type != JTokenType.String && ContentFields.Find(asset.GetType(), "uid") is null)
            ctx.Error(badUid, $"expected a uid text, got {ContentJson.Describe(badUid)}");
        if (json["uid"] is { Type: JTokenType.String } uidToken)
        {
            var uid = uidToken.Value<string>()!;
            if (_uids.TryGetValue(uid, out var other) && other.Asset != asset)
                ctx.Error(uidToken, $"uid \"{uid}\" is also the uid of {other.File}");
            else _uids[uid] = (asset, file);
        }
        return asset;
    }

    internal DataAsset? ReadInlineAsset(JObject json, Type declared, ContentReadContext ctx) =>
        CreateAsset(json, declared, ctx, "", declared.Name);

    private DataAsset? CreateAsset(JObject json, Type declared, ContentReadContext ctx, string path, string name)
    {
        var type = declared;
        var typeToken = json["type"];
        if (typeToken is not null)
        {
            if (typeToken.Type != JTokenType.String)
            {
                ctx.Error(typeToken, $"expected a type name, got {ContentJson.Describe(typeToken)}");
                return null;
            }
            type = ContentTypes.Find(typeToken.Value<string>()!, declared, out var problem);
            if (type is null)
            {
                ctx.Error(typeToken, problem);
                return null;
            }
        }
        else if (declared.IsAbstract)
        {
            ctx.Error(json, "a data asset needs a \"type\"");
            return null;
        }
        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            ctx.Error(typeToken ?? json, $"{type.Name} cannot be made: {(e.InnerException ?? e).Message}");
            return null;
        }
        asset.Name = name;
        asset.AssetPath = path;
        // interned before its fields are read, so assets that refer to each other meet the same objects
        if (path.Length > 0) _assetCache[path] = asset;
        var uidIsField = ContentFields.Find(type, "uid") is not null;
        ContentBinder.BindFields(asset, json, ctx, key => key == "type" || key == "uid" && !uidIsField);
        try
        {
            asset.OnLoaded();
        }
        catch (Exception e)
        {
            Log.Exception(e, asset);
        }
        return asset;
    }

    // ---- files --------------------------------------------------------------------------------

    /// <summary>Parses a content file (relative path); a malformed file is reported and gives null.</summary>
    public JToken? ReadJson(string relativePath) => Parse(relativePath);

    internal JToken? Parse(string file)
    {
        if (TakePrepared(file) is { } prepared) return Parsed(file, prepared);
        var text = ReadText(file);
        if (text is null) return null;
        var first = _parsed.Add(file);
        if (ContentJson.TryParse(text, out var token, out var errorPath, out var error)) return token;
        // a broken file is one problem, however often it is asked for
        if (first) Report(file, errorPath, error);
        return null;
    }

    private JToken? Parsed(string file, PreparedFile prepared)
    {
        if (prepared.ReadError is { } readError)
        {
            if (_parsed.Add(file)) Report(file, "", $"cannot be read: {readError}");
            return null;
        }
        var first = _parsed.Add(file);
        if (prepared.Parsed) return prepared.Token;
        if (first) Report(file, prepared.ErrorPath, prepared.Error);
        return null;
    }

    /// <summary>Reads a whole JSON file as one value of <paramref name="type"/> with the content rules.</summary>
    internal object? ReadFileAs(string file, Type type)
    {
        if (Parse(file) is not { } token) return null;
        var ctx = new ContentReadContext(this, file, null);
        return ContentBinder.Read(token, type, ctx);
    }

    private string? ReadText(string file)
    {
        try
        {
            return File.ReadAllText(Path.Combine(Root, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_parsed.Add(file)) Report(file, "", $"cannot be read: {e.Message}");
            return null;
        }
    }

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
