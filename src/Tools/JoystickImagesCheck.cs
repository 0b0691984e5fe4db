/*
 * Searches the content's scenes and templates for objects with a Joystick component and reports
 * the graphics on and below them that catch rays. Run maps template names to files, Roots yields
 * the top objects of each scene and template, and FindJoysticks descends to the joysticks. From
 * there CheckImages takes over, following children and template references. One result list is
 * passed down through the search and filled on the way.
 */
using Engine.Content;
using Engine.Persistence;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Vantrel.Tools;

/// <summary>
/// Flags the images of a joystick (on its object or below it, templates included) that catch rays: a press over one
/// counts as a press on the interface, so the world under the joystick would not start a drag there.
/// </summary>
public static class JoystickImagesCheck
{
    public const string Message = "a joystick's image catches rays, so presses on it never reach the joystick; set \"raycastTarget\": false";

    /// <summary>
    /// Text components are tested along with images and reported with the same Message.
    /// </summary>
    private static readonly string[] GraphicTypes = { "Image", "Text" };

    public static List<ContentError> Run(string contentRoot)
    {
        var found = new List<ContentError>();
        var db = new ContentDatabase(contentRoot, logErrors: false);
        var templates = TemplateFiles(contentRoot);
        foreach (var (file, objects) in Roots(db, contentRoot, templates))
            foreach (var obj in objects)
                FindJoysticks(db, templates, file, obj, found);
        return found;
    }

    private static Dictionary<string, string> TemplateFiles(string root)
    {
        // Maps a template's bare file name to its path under the content root, as in "Pad" to
        // "templates/ui/Pad.json". Names are case-sensitive, and for a duplicate name the first
        // file found is kept.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var dir = Path.Combine(root, "templates");
        if (!Directory.Exists(dir)) return map;
        foreach (var path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            map.TryAdd(Path.GetFileNameWithoutExtension(path), Path.GetRelativePath(root, path).Replace('\\', '/'));
        return map;
    }

    private static IEnumerable<(string File, IEnumerable<JObject> Objects)> Roots(ContentDatabase db, string root, Dictionary<string, string> templates)
    {
        // Yields lazily, scenes first. Only files directly in the scenes folder are read, and
        // those without an "objects" array are skipped.
        var scenes = Path.Combine(root, "scenes");
        if (Directory.Exists(scenes))
            foreach (var path in Directory.EnumerateFiles(scenes, "*.scene.json"))
            {
                var file = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (db.ReadJson(file)?["objects"] is JArray objects) yield return (file, objects.OfType<JObject>());
            }
        // Templates are roots too, so a joystick defined inside one is found even if no scene uses
        // it.
        foreach (var file in templates.Values)
            if (db.ReadJson(file) is JObject template) yield return (file, new[] { template });
    }

    private static void FindJoysticks(ContentDatabase db, Dictionary<string, string> templates, string file, JObject obj, List<ContentError> found)
    {
        if (HasComponent(obj, "Joystick"))
        {
            // CheckImages covers the whole subtree, so the search stops here; going on would
            // report images under a nested joystick twice.
            CheckImages(db, templates, file, obj, found, 0);
            return;
        }
        // Template references are not followed at this stage, because Roots supplies each mapped
        // template as a root of its own.
        if (obj["children"] is JArray children)
            foreach (var child in children.OfType<JObject>()) FindJoysticks(db, templates, file, child, found);
    }

    private static void CheckImages(ContentDatabase db, Dictionary<string, string> templates, string file, JObject obj, List<ContentError> found, int depth)
    {
        // Counts template steps, not child levels, and so ends the recursion when templates
        // include each other in a loop. The joystick's own object is at depth 0, and a template it
        // uses is at depth 1.
        if (depth > ContentDatabase.MaxTemplateNesting) return;
        if (obj["components"] is JArray components)
            foreach (var component in components.OfType<JObject>())
                if (IsGraphic(component) && !IsFalse(component["raycastTarget"]))
                    found.Add(new ContentError(file, ContentJson.PathOf(component), Message));
        // Passes on the template's own file, so an error names the file where the component is
        // written rather than the scene that uses it. An unknown template name is passed over.
        if (obj["template"]?.Value<string>() is { } name && templates.TryGetValue(name, out var templateFile)
            && db.ReadJson(templateFile) is JObject template)
            CheckImages(db, templates, templateFile, template, found, depth + 1);
        if (obj["children"] is JArray children)
            foreach (var child in children.OfType<JObject>()) CheckImages(db, templates, file, child, found, depth);
    }

    /// <summary>
    /// Tests the JSON type first, so the string "false" or the number 0 does not count as false.
    /// </summary>
    private static bool IsFalse(JToken? token) => token is { Type: JTokenType.Boolean } && !token.Value<bool>();

    private static bool IsGraphic(JObject component) => component["type"]?.Value<string>() is { } type && Array.IndexOf(GraphicTypes, type) >= 0;

    private static bool HasComponent(JObject obj, string type)
    {
        if (obj["components"] is not JArray components) return false;
        foreach (var component in components.OfType<JObject>())
            if (component["type"]?.Value<string>() == type) return true;
        return false;
    }
}
