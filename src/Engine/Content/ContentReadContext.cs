using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Persistence;
using Engine.Scene;

/// <summary>
/// What a content reader knows while it reads a value: the file, the object that holds the field (paths are relative
/// to it), the build's root objects (for "/Root/Child" paths) and where problems go.
/// </summary>
public sealed class ContentReadContext
{
    internal ContentReadContext(ContentDatabase database, string file, List<SceneObject>? roots)
    {
        Database = database;
        File = file;
        Roots = roots ?? new List<SceneObject>();
    }

    public ContentDatabase Database { get; }

    /// <summary>The file being read, relative to the content folder ("scenes/Main.scene.json").</summary>
    public string File { get; }

    /// <summary>The object whose component (or override) is being read; null while reading a data asset.</summary>
    public SceneObject? Holder { get; internal set; }

    internal List<SceneObject> Roots { get; }

    /// <summary>How many problems this read has reported so far (readers compare it to see whether a part failed).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Reports a problem at a token: logged and listed by the validator as "file: $.path: message".</summary>
    public void Error(JToken at, string message)
    {
        ErrorCount++;
        Database.Report(File, ContentJson.PathOf(at), message);
    }

    /// <summary>Reads a value with the content rules (registered readers first); null after a reported problem.</summary>
    public object? Read(JToken token, Type type) => ContentBinder.Read(token, type, this);

    public T? Read<T>(JToken token) => ContentBinder.Read(token, typeof(T), this) is T t ? t : default;

    /// <summary>Sets the fields of an existing object from a JSON object, by field name.</summary>
    public void ReadFields(object target, JObject json) => ContentBinder.BindFields(target, json, this, null);

    /// <summary>Finds an object by a path relative to the holder ("Cash", "../Model/Marker") or from the root ("/World/A").</summary>
    public SceneObject? FindObject(string path)
    {
        if (path.StartsWith('/'))
        {
            var rest = path[1..];
            var slash = rest.IndexOf('/');
            var rootName = slash < 0 ? rest : rest[..slash];
            foreach (var root in Roots)
            {
                if (root.Name != rootName) continue;
                var t = slash < 0 ? root.Transform : root.Transform.Find(rest[(slash + 1)..]);
                if (t is not null) return t.SceneObject;
            }
            return null;
        }
        return Holder?.Transform.Find(path)?.SceneObject;
    }
}
