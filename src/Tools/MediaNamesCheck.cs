/*
 * Checks that the clip and sprite names written in the content's JSON lead to real media. Run
 * first collects the known sprite names, then Walk goes through every JSON file, sending typed
 * objects to CheckTyped, "set" blocks to CheckOverrides and testing strings for sprite tags
 * itself. CheckSprite and CheckClip turn a bad name into an error in the shared result list. The
 * named sounds in audio/audio.json are checked last, by a method of their own.
 */
using System.Text.RegularExpressions;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Persistence;
using Engine.Rendering;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Vantrel.Tools;

/// <summary>
/// Flags every sound cue that names a clip with no playable file under audio/, and every sprite name of images,
/// sprite renderers and rich-text sprite tags that no sprite sheet or PNG under sprites/ holds (sprite fields are
/// checked as content is read).
/// </summary>
public static partial class MediaNamesCheck
{
    // Components whose plain text fields name a clip.
    private static readonly (string Type, string Field)[] ClipFields =
    {
        ("TriggerAudioClip", "clip"), ("Controller", "clipTapAudio"), ("AudioSource", "clip"),
    };

    // Components whose plain text field "sprite" names a sprite.
    private static readonly string[] SpriteTextTypes = { "Image", "SpriteRenderer" };

    /// <summary>
    /// The optional backslashes accept quotes that are still escaped after the JSON is parsed, as
    /// in JSON held inside a string: both name="coin" and name=\"coin\" capture coin.
    /// </summary>
    [GeneratedRegex("<sprite name=\\\\?\"([^\"\\\\]+)\\\\?\"")]
    private static partial Regex RichTextSprite();

    public static List<ContentError> Run(string contentRoot)
    {
        var found = new List<ContentError>();
        var db = new ContentDatabase(contentRoot, logErrors: false);
        // Read once and shared by all files, since building the set opens every sprite sheet.
        var sprites = SpriteNames(contentRoot);
        foreach (var file in JsonFiles(contentRoot))
            if (db.ReadJson(file) is { } json) Walk(json, file, contentRoot, sprites, found);
        // Needs its own step because JsonFiles does not visit the audio folder.
        CheckNamedSounds(contentRoot, found);
        return found;
    }

    /// <summary>Every name a sprite sheet's atlas lists, and every PNG's own name.</summary>
    public static HashSet<string> SpriteNames(string root)
    {
        // Names are case-sensitive, so "Coin" does not satisfy a reference to "coin". Only files
        // directly in sprites/ count, not those in its subfolders.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var folder = Path.Combine(root, "sprites");
        if (!Directory.Exists(folder)) return names;
        foreach (var png in Directory.EnumerateFiles(folder, "*.png")) names.Add(Path.GetFileNameWithoutExtension(png));
        foreach (var atlas in Directory.EnumerateFiles(folder, "*.json"))
        {
            // Problems met while reading an atlas are dropped here. A sheet that comes back null
            // adds no names, so references to its sprites are reported instead.
            var sheet = SpriteSheetReader.Read(atlas, (_, _) => { });
            if (sheet is null) continue;
            foreach (var entry in sheet.Sprites) names.Add(entry.Name);
        }
        return names;
    }

    private static IEnumerable<string> JsonFiles(string root)
    {
        foreach (var folder in new[] { "scenes", "templates", "resources", "assets" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            // Sorting makes the order of the findings the same from run to run; the forward
            // slashes do the same for the paths on every platform.
            foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                yield return Path.GetRelativePath(root, path).Replace('\\', '/');
        }
    }

    private static void Walk(JToken token, string file, string root, HashSet<string> sprites, List<ContentError> found)
    {
        // Numbers, booleans and nulls match no case and are passed over.
        switch (token)
        {
            case JObject obj:
                // A "type" that is not a string, such as a nested object, names no component and
                // is only walked like other values.
                if (obj["type"]?.Type == JTokenType.String) CheckTyped(obj, (string)obj["type"]!, file, root, sprites, found);
                if (obj["set"] is JObject set) CheckOverrides(set, file, root, sprites, found);
                // Descends whatever the checks above found, because components, overrides and
                // tagged text can be nested at any depth.
                foreach (var p in obj.Properties()) Walk(p.Value, file, root, sprites, found);
                break;
            case JArray array:
                foreach (var item in array) Walk(item, file, root, sprites, found);
                break;
            case JValue { Type: JTokenType.String } text:
                // One string can hold several tags, and each unknown name gives its own error.
                foreach (Match m in RichTextSprite().Matches((string)text!))
                    if (!sprites.Contains(m.Groups[1].Value)) found.Add(new ContentError(file, ContentJson.PathOf(text), NoSprite(m.Groups[1].Value)));
                break;
        }
    }

    private static void CheckTyped(JObject obj, string typeName, string file, string root, HashSet<string> sprites, List<ContentError> found)
    {
        // Drops the namespace: in "Engine.UI.Image" the last dot is at index 9, so the name starts
        // at 10 and is "Image". Without a dot, LastIndexOf gives -1 and the whole name is kept.
        var shortName = typeName[(typeName.LastIndexOf('.') + 1)..];
        if (shortName == "AudioCollection")
        {
            // Each property holding an object with a "Clip" string is a cue, and the property's
            // name identifies it in the message. The capital C matters, unlike the lower-case
            // "clip" of the other components.
            foreach (var p in obj.Properties())
                if (p.Value is JObject item && item["Clip"] is JValue { Type: JTokenType.String } clip)
                    CheckClip((string)clip!, clip, $"the sound cue {p.Name}", file, root, found);
            return;
        }
        // Only string values are checked; a missing, null or non-text field is passed over.
        foreach (var (type, field) in ClipFields)
            if (shortName == type && obj[field] is JValue { Type: JTokenType.String } clip)
                CheckClip((string)clip!, clip, $"{type}.{field}", file, root, found);
        if (Array.IndexOf(SpriteTextTypes, shortName) >= 0 && obj["sprite"] is JValue { Type: JTokenType.String } name)
            CheckSprite((string)name!, name, file, sprites, found);
    }

    // "set": { "Icon:Image.sprite": "name" } overrides a sprite too.
    private static void CheckOverrides(JObject set, string file, string root, HashSet<string> sprites, List<ContentError> found)
    {
        foreach (var p in set.Properties())
        {
            if (p.Value is not JValue { Type: JTokenType.String } value) continue;
            // The colon in the suffix makes the type match in full: "Icon:Image.sprite" matches,
            // while "Icon:BigImage.sprite" does not.
            foreach (var type in SpriteTextTypes)
                if (p.Name.EndsWith(":" + type + ".sprite", StringComparison.Ordinal)) CheckSprite((string)value!, value, file, sprites, found);
            foreach (var (type, field) in ClipFields)
                if (p.Name.EndsWith(":" + type + "." + field, StringComparison.Ordinal))
                    CheckClip((string)value!, value, $"{type}.{field}", file, root, found);
        }
    }

    private static void CheckSprite(string name, JToken at, string file, HashSet<string> sprites, List<ContentError> found)
    {
        // An empty name means that no sprite is chosen, so it is not an error.
        if (name.Length > 0 && !sprites.Contains(name)) found.Add(new ContentError(file, ContentJson.PathOf(at), NoSprite(name)));
    }

    private static string NoSprite(string name) => $"sprite \"{name}\" is in no sprite sheet and has no PNG under sprites/";

    private static void CheckClip(string clip, JToken at, string what, string file, string root, List<ContentError> found)
    {
        // An empty clip name likewise means no sound, and no file is looked for.
        if (clip.Length == 0) return;
        if (ClipProblem(root, clip) is { } problem)
            found.Add(new ContentError(file, ContentJson.PathOf(at), $"{what} names the clip \"{clip}\", which is {problem} under audio/"));
    }

    /// <summary>Null when audio/ holds a playable OGG or WAV of that name, else what is wrong with it.</summary>
    public static string? ClipProblem(string root, string clip)
    {
        // An existing OGG is the one judged, even when a WAV of the same name lies beside it.
        // Without an OGG the WAV path is passed on whether or not that file exists, which leaves a
        // missing clip for AudioFileCheck.Problem to judge.
        var ogg = Path.Combine(root, "audio", clip + ".ogg");
        return AudioFileCheck.Problem(File.Exists(ogg) ? ogg : Path.Combine(root, "audio", clip + ".wav"));
    }

    private static void CheckNamedSounds(string root, List<ContentError> found)
    {
        var path = Path.Combine(root, "audio", "audio.json");
        // The list of named sounds is optional: without the file there is nothing to check.
        if (!File.Exists(path)) return;
        JToken json;
        // Broken JSON becomes a finding, so the errors already collected are still returned. Only
        // JSON errors are caught; a failed file read still throws.
        try { json = JToken.Parse(File.ReadAllText(path)); }
        catch (Newtonsoft.Json.JsonException e)
        {
            found.Add(new ContentError("audio/audio.json", "", $"does not parse: {e.Message}"));
            return;
        }
        if (json["items"] is not JArray items) return;
        // Entries that are not objects, or whose clip is not a string, are skipped without an
        // error.
        foreach (var item in items.OfType<JObject>())
            if (item["clip"] is JValue { Type: JTokenType.String } clip)
                CheckClip((string)clip!, clip, $"the named sound \"{item["name"]}\"", "audio/audio.json", root, found);
    }
}
