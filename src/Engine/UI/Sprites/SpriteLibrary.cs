using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.UI;

using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Rendering;
using Engine.Runtime;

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
    private readonly HashSet<string> _sameFolder = new(StringComparer.Ordinal);
    private bool _loaded;

    public SpriteLibrary() => _bySpan = _sprites.GetAlternateLookup<ReadOnlySpan<char>>();

    public static SpriteLibrary Current => Runtime.Current.Service<SpriteLibrary>();

    /// <summary>The sprite of that name, or null (reported once) when no sheet or PNG has it.</summary>
    public Sprite? Find(string? name) => FindIn(Runtime.Current.ContentRoot, name, report: true);

    /// <summary>The sprite of that name in the sheets and PNGs of a content folder, or null.</summary>
    public Sprite? FindIn(string? root, string? name, bool report = false)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureLoaded(root);
        if (_sprites.TryGetValue(name, out var sprite)) return sprite;
        if (root is not null && File.Exists(Path.Combine(root, "sprites", name + ".png")))
        {
            sprite = Sprite.Named(name);
            _sprites[name] = sprite;
            return sprite;
        }
        if (report && _reported.Add(name)) Log.Warning($"Sprite \"{name}\" is in no sprite sheet and has no PNG under content/sprites/");
        return null;
    }

    /// <summary>The same as <see cref="Find(string)"/> without making a string (rich-text tags).</summary>
    public Sprite? Find(ReadOnlySpan<char> name)
    {
        EnsureLoaded(Runtime.Current.ContentRoot);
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
        var sheet = SpriteSheetReader.Read(atlasPath, (path, message) => Log.Error(path.Length == 0 ? $"{atlasPath}: {message}" : $"{atlasPath}: {path}: {message}"));
        if (sheet is null) return 0;
        var texture = Texture.Named(sheet.Texture);
        if (sheet.Size is { } size) texture.SetSize(size.Width, size.Height);
        foreach (var entry in sheet.Sprites)
            _sprites[entry.Name] = new Sprite(texture) { Name = entry.Name, Rect = entry.Rect, Border = entry.Border, Pivot = entry.Pivot ?? new Vector2(0.5f, 0.5f) };
        return sheet.Sprites.Count;
    }

    private void EnsureLoaded(string? root)
    {
        if (_loaded && (root == _loadedFrom || root is not null && _sameFolder.Contains(root))) return;
        // The same folder named another way (relative, full) is not read again.
        if (_loaded && root is not null && _loadedFrom is not null
            && string.Equals(Path.GetFullPath(root), Path.GetFullPath(_loadedFrom), StringComparison.Ordinal))
        {
            _sameFolder.Add(root);
            return;
        }
        _sameFolder.Clear();
        _loaded = true;
        _loadedFrom = root;
        var folder = root is null ? null : Path.Combine(root, "sprites");
        if (folder is null || !Directory.Exists(folder)) return;
        foreach (var file in Directory.GetFiles(folder, "*.json"))
            if (File.Exists(Path.ChangeExtension(file, ".png"))) LoadSheet(file);
    }
}
