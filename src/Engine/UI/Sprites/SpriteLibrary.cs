using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Finds sprites by name: first in the sprite sheets of content/sprites/ (a PNG with a JSON atlas of the same
/// name), else a whole PNG of that name. Sheets are read once, on first use.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite>.AlternateLookup<ReadOnlySpan<char>> _bySpan;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private string? _loadedFrom;
    private bool _loaded;

    public SpriteLibrary() => _bySpan = _sprites.GetAlternateLookup<ReadOnlySpan<char>>();

    public static SpriteLibrary Current => Runtime.Current.Service<SpriteLibrary>();

    /// <summary>The sprite of that name, or null (reported once) when no sheet or PNG has it.</summary>
    public Sprite? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureLoaded();
        if (_sprites.TryGetValue(name, out var sprite)) return sprite;
        var root = Runtime.Current.ContentRoot;
        if (root is not null && File.Exists(Path.Combine(root, "sprites", name + ".png")))
        {
            sprite = Sprite.Named(name);
            _sprites[name] = sprite;
            return sprite;
        }
        if (_reported.Add(name)) Log.Warning($"Sprite \"{name}\" is in no sprite sheet and has no PNG under content/sprites/");
        return null;
    }

    /// <summary>The same as <see cref="Find(string)"/> without making a string (rich-text tags).</summary>
    public Sprite? Find(ReadOnlySpan<char> name)
    {
        EnsureLoaded();
        return _bySpan.TryGetValue(name, out var sprite) ? sprite : Find(name.ToString());
    }

    /// <summary>Adds a sprite made by code (tests, generated art).</summary>
    public void Add(string name, Sprite sprite)
    {
        sprite.Name = name;
        _sprites[name] = sprite;
    }

    /// <summary>Reads one atlas file: <c>{ "texture", "size": [w, h], "sprites": [{ "name", "rect", "border", "pivot" }] }</c>.</summary>
    public int LoadSheet(string atlasPath)
    {
        try
        {
            var json = JObject.Parse(File.ReadAllText(atlasPath));
            var textureName = (string?)json["texture"] ?? Path.GetFileNameWithoutExtension(atlasPath);
            var texture = Texture.Named(textureName);
            if (json["size"] is JArray size && size.Count == 2) texture.SetSize((int)size[0], (int)size[1]);
            var count = 0;
            foreach (var entry in json["sprites"] as JArray ?? new JArray())
            {
                var name = (string?)entry["name"];
                if (string.IsNullOrEmpty(name)) { Log.Warning($"{atlasPath}: a sprite without a name is skipped"); continue; }
                var sprite = new Sprite(texture) { Name = name, Rect = Vector4Of(entry["rect"]), Border = Vector4Of(entry["border"]) };
                if (entry["pivot"] is JArray p && p.Count == 2) sprite.Pivot = new System.Numerics.Vector2((float)p[0], (float)p[1]);
                _sprites[name] = sprite;
                count++;
            }
            return count;
        }
        catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException or InvalidCastException or FormatException)
        {
            Log.Error($"Cannot read the sprite sheet {atlasPath}: {e.Message}");
            return 0;
        }
    }

    private static System.Numerics.Vector4 Vector4Of(JToken? token) =>
        token is JArray a && a.Count == 4 ? new System.Numerics.Vector4((float)a[0], (float)a[1], (float)a[2], (float)a[3]) : default;

    private void EnsureLoaded()
    {
        var root = Runtime.Current.ContentRoot;
        if (_loaded && root == _loadedFrom) return;
        _loaded = true;
        _loadedFrom = root;
        var folder = root is null ? null : Path.Combine(root, "sprites");
        if (folder is null || !Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*.json"))
            if (File.Exists(Path.ChangeExtension(file, ".png"))) LoadSheet(file);
    }
}
