/*
 * Parses a sprite atlas into a Sheet of plain values, without creating textures or sprites. Read
 * goes from the whole file down to single sprites and passes each problem to the report callback
 * with a JSON path. An unreadable file or a wrongly shaped root, texture or sprite list ends with
 * null, while a bad size or sprite is reported and left out. Numbers does the checking for the
 * number lists of each sprite.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.UI;

using Engine.Content;
using Engine.Persistence;
using Engine.Rendering;

/// <summary>
/// Reads a sprite sheet's atlas exactly as the game uses it, one line per problem: a bad sprite is skipped, a sheet
/// whose shape is wrong gives null.
/// </summary>
public static class SpriteSheetReader
{
    /// <summary>
    /// Rect holds x, y, width, height and Border holds left, bottom, right, top, in the order of
    /// the JSON lists. A null Pivot means the atlas gave none, and SpriteLibrary then uses the
    /// centre.
    /// </summary>
    public sealed record Entry(string Name, Vector4 Rect, Vector4 Border, Vector2? Pivot);

    public sealed record Sheet(string Texture, (int Width, int Height)? Size, List<Entry> Sprites);

    /// <summary>
    /// The callback takes a JSON path and a message; the path is empty when the file could not be
    /// read. Repeated sprite names are all kept here, and SpriteLibrary's dictionary lets the last
    /// one win.
    /// </summary>
    public static Sheet? Read(string atlasPath, Action<string, string> report)
    {
        JToken root;
        try
        {
            var ok = ContentJson.TryParse(File.ReadAllText(atlasPath), out root, out var path, out var error);
            if (!ok)
            {
                report(path, error);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report("", $"cannot be read: {e.Message}");
            return null;
        }
        if (root is not JObject json)
        {
            report("$", $"a sprite sheet is an object, got {ContentJson.Describe(root)}");
            return null;
        }
        // Default texture name: icons.json without a texture entry uses "icons". A JSON null
        // counts as an entry and is reported.
        var texture = Path.GetFileNameWithoutExtension(atlasPath);
        if (json["texture"] is { } t)
        {
            if (t.Type != JTokenType.String || string.IsNullOrEmpty(t.Value<string>()))
            {
                report("$.texture", $"expected a texture name, got {ContentJson.Describe(t)}");
                return null;
            }
            texture = t.Value<string>()!;
        }
        (int, int)? size = null;
        // A size has to be two whole numbers from 1 to 65536. A bad one leaves size null, as if
        // absent, and reading goes on.
        if (json["size"] is { } sz)
        {
            if (sz is JArray a && a.Count == 2 && a.All(static v => v.Type == JTokenType.Integer && v.Value<long>() is > 0 and <= 65536))
                size = (a[0].Value<int>(), a[1].Value<int>());
            else report("$.size", $"expected [width, height] in whole pixels, got {ContentJson.Describe(sz)}");
        }
        var sprites = new List<Entry>();
        var list = json["sprites"];
        // A missing list is a valid sheet without sprites, but a value of another kind rejects the
        // sheet.
        if (list is null) return new Sheet(texture, size, sprites);
        if (list is not JArray array)
        {
            report("$.sprites", $"expected a list of sprites, got {ContentJson.Describe(list)}");
            return null;
        }
        for (var i = 0; i < array.Count; i++)
        {
            // Counts from zero, so a bad rect in the third sprite is reported at
            // $.sprites[2].rect. The first problem found skips the sprite, and its later fields
            // are not checked.
            var at = $"$.sprites[{i}]";
            if (array[i] is not JObject entry)
            {
                report(at, $"expected a sprite object, got {ContentJson.Describe(array[i])}");
                continue;
            }
            if (entry["name"] is not { Type: JTokenType.String } n || string.IsNullOrEmpty(n.Value<string>()))
            {
                report(at + ".name", "a sprite needs a name");
                continue;
            }
            if (!Numbers(entry["rect"], 4, at + ".rect", "[x, y, width, height]", report, out var rect)) continue;
            if (!Numbers(entry["border"], 4, at + ".border", "[left, bottom, right, top]", report, out var border)) continue;
            Vector2? pivot = null;
            // Presence is tested first because Numbers turns a missing token into zeros, which
            // would put the pivot at 0,0 instead of leaving it null.
            if (entry["pivot"] is not null)
            {
                if (!Numbers(entry["pivot"], 2, at + ".pivot", "[x, y]", report, out var p)) continue;
                pivot = new Vector2(p[0], p[1]);
            }
            sprites.Add(new Entry(n.Value<string>()!, new Vector4(rect[0], rect[1], rect[2], rect[3]), new Vector4(border[0], border[1], border[2], border[3]), pivot));
        }
        return new Sheet(texture, size, sprites);
    }

    /// <summary>
    /// Reads exactly count finite numbers. A missing token succeeds with all zeros, so rect and
    /// border are optional; a wrong count, a non-number or a value too large for a float, such as
    /// 1e40, is reported and returns false.
    /// </summary>
    private static bool Numbers(JToken? token, int count, string at, string form, Action<string, string> report, out float[] values)
    {
        values = new float[count];
        if (token is null) return true;
        if (token is JArray a && a.Count == count && a.All(static v => v.Type is JTokenType.Integer or JTokenType.Float && float.IsFinite(v.Value<float>())))
        {
            for (var i = 0; i < count; i++) values[i] = a[i].Value<float>();
            return true;
        }
        report(at, $"expected {form}, got {ContentJson.Describe(token)}");
        return false;
    }

    /// <summary>Whether a file is a PNG image the texture loader can open: the signature and a sane header.</summary>
    public static string? CheckPng(string path) => PngFileCheck.Problem(path);
}
