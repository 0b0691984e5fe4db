using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Core;
using Engine.Events;
using Engine.Persistence;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// Writes a data asset back to its content file for the authoring tools (the running game never writes content).
/// The file keeps its opening comments, its key order and every value this writer cannot express (events, object
/// paths, curves); new fields are added only when they differ from a fresh asset's. The text follows the content
/// style: two-space indents, short lists and objects of plain values on one line, a comma after every item of a
/// broken-up list, a final line break. The file is replaced atomically, so a failed write leaves the old one.
/// </summary>
public static class ContentWriter
{
    private const int LineWidth = 120;

    /// <summary>Writes <paramref name="asset"/> to its file under the database's root.</summary>
    public static void WriteAsset(ContentDatabase database, DataAsset asset)
    {
        var file = database.AssetFile(asset.AssetPath)
            ?? throw new InvalidOperationException($"{asset.Name} has no file under assets/ to write to (path \"{asset.AssetPath}\")");
        var full = Path.Combine(database.Root, file);
        var text = File.ReadAllText(full);
        if (!ContentJson.TryParse(text, out var token, out var errorPath, out var error) || token is not JObject existing)
            throw new InvalidOperationException($"{file}: {errorPath}: not rewritten, it does not read as an asset: {error}");
        var json = Merge(existing, asset, asset.GetType(), reserved: true);
        WriteAtomically(full, LeadingComments(text) + Format(json) + "\n");
    }

    /// <summary>The asset's content JSON text, as <see cref="WriteAsset"/> would write it into a new file.</summary>
    public static string ToText(DataAsset asset) => Format(Merge(new JObject(), asset, asset.GetType(), reserved: true)) + "\n";

    // ---- values -------------------------------------------------------------------------------

    // The object's fields over the existing object: its keys in their order, then fields that differ from a fresh instance.
    private static JObject Merge(JObject existing, object value, Type declared, bool reserved)
    {
        var type = value.GetType();
        var result = new JObject();
        var fields = ContentFields.Of(type);
        var fresh = Fresh(type);
        if (!reserved && type != declared && existing["type"] is null) result["type"] = type.Name;
        if (reserved && existing["type"] is null) result["type"] = type.Name;
        foreach (var prop in existing.Properties())
        {
            var field = ContentFields.Find(type, prop.Name);
            if (field is null)
            {
                result[prop.Name] = prop.Value.DeepClone();
                continue;
            }
            result[prop.Name] = ToToken(field.GetValue(value), field.FieldType, prop.Value) ?? prop.Value.DeepClone();
        }
        foreach (var field in fields)
        {
            if (HasKey(existing, field.Name)) continue;
            var token = ToToken(field.GetValue(value), field.FieldType, null);
            if (token is null) continue;
            if (fresh is not null && ToToken(field.GetValue(fresh), field.FieldType, null) is { } before && JToken.DeepEquals(before, token)) continue;
            result[field.Name] = token;
        }
        return result;
    }

    private static bool HasKey(JObject json, string name)
    {
        foreach (var p in json.Properties())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static object? Fresh(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true); }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException) { return null; }
    }

    /// <summary>A field's value as content JSON, or null when content cannot say it (the caller keeps what the file has).</summary>
    private static JToken? ToToken(object? value, Type type, JToken? existing)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (ContentReaders.Find(type) is not null) return null;
        if (typeof(GameEventBase).IsAssignableFrom(type) || ContentBinder.IsObjectReference(type)) return null;
        if (value is null) return JValue.CreateNull();
        switch (value)
        {
            case string s: return new JValue(s);
            case bool b: return new JValue(b);
            case Enum e: return new JValue(e.ToString());
            case float f: return Number(f.ToString("R", CultureInfo.InvariantCulture));
            case double d: return Number(d.ToString("R", CultureInfo.InvariantCulture));
            case decimal m: return Number(m.ToString(CultureInfo.InvariantCulture));
            case Vector2 v2: return Floats(v2.X, v2.Y);
            case Vector3 v3: return Floats(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return Floats(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q:
                var euler = EulerMath.ToEuler(q);
                return Floats(euler.X, euler.Y, euler.Z);
            case Color c: return new JValue(c.A >= 1f ? c.ToHex(alpha: false) : c.ToHex());
        }
        if (type.IsPrimitive) return Number(Convert.ToString(value, CultureInfo.InvariantCulture)!);
        if (value is DataAsset asset)
            return asset.AssetPath.Length > 0 ? new JValue(asset.AssetPath) : Merge(existing as JObject ?? new JObject(), asset, type, reserved: false);
        if (NamedResources.Find(type) is not null) return value is EngineObject named ? new JValue(named.Name) : null;
        if (value is IList list && (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new JArray();
            for (var i = 0; i < list.Count; i++)
            {
                var before = existing is JArray a && i < a.Count ? a[i] : null;
                if (ToToken(list[i], element, before) is not { } item) return null;
                items.Add(item);
            }
            return items;
        }
        if (type.IsClass && !typeof(EngineObject).IsAssignableFrom(type) || type.IsValueType)
            return Merge(existing as JObject ?? new JObject(), value, type, reserved: false);
        return null;
    }

    private static JToken Number(string text) => new JRaw(text);

    private static JArray Floats(params float[] values)
    {
        var a = new JArray();
        foreach (var v in values) a.Add(Number(v.ToString("R", CultureInfo.InvariantCulture)));
        return a;
    }

    // ---- text ---------------------------------------------------------------------------------

    private static string LeadingComments(string text)
    {
        var sb = new StringBuilder();
        foreach (var line in text.ReplaceLineEndings("\n").Split('\n'))
        {
            if (!line.TrimStart().StartsWith("//", StringComparison.Ordinal)) break;
            sb.Append(line.TrimEnd()).Append('\n');
        }
        return sb.ToString();
    }

    private static string Format(JToken token)
    {
        var sb = new StringBuilder();
        Write(sb, token, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, JToken token, int indent)
    {
        if (token is not JContainer container || container.Count == 0 || Inline(token) is { } line && indent + line.Length <= LineWidth && !(indent == 0 && HasContainers(container)))
        {
            sb.Append(Inline(token) ?? Scalar(token));
            return;
        }
        var (open, close) = token is JObject ? ('{', '}') : ('[', ']');
        sb.Append(open).Append('\n');
        foreach (var child in container.Children())
        {
            sb.Append(' ', indent + 2);
            if (child is JProperty p)
            {
                sb.Append(JsonConvert.ToString(p.Name)).Append(": ");
                Write(sb, p.Value, indent + 2);
            }
            else Write(sb, child, indent + 2);
            sb.Append(",\n");
        }
        sb.Append(' ', indent).Append(close);
    }

    private static bool HasContainers(JContainer container)
    {
        foreach (var child in container.Children())
            if ((child is JProperty p ? p.Value : child) is JContainer) return true;
        return false;
    }

    // One-line form of a value, or null when it is too deep for one line: lists of plain values, and objects of plain
    // values or such lists, go on one line; so does a list of one such object.
    private static string? Inline(JToken token)
    {
        switch (token)
        {
            case JObject o:
                if (o.Count == 0) return "{}";
                var parts = new List<string>();
                foreach (var p in o.Properties())
                {
                    if (p.Value is JObject || p.Value is JContainer c && Flat(c) is null) return null;
                    parts.Add(JsonConvert.ToString(p.Name) + ": " + (p.Value is JContainer inner ? Flat(inner) : Scalar(p.Value)));
                }
                return "{ " + string.Join(", ", parts) + " }";
            case JArray a:
                if (a.Count == 0) return "[]";
                var items = new List<string>();
                foreach (var item in a)
                {
                    // a list of several objects or lists puts each on its own line
                    if (item is JContainer c && (a.Count > 1 || Flat(c) is null)) return null;
                    items.Add(item is JContainer inner ? Flat(inner)! : Scalar(item));
                }
                return "[" + string.Join(", ", items) + "]";
            default:
                return Scalar(token);
        }
    }

    // One-line form of a list or object of plain values only.
    private static string? Flat(JContainer container)
    {
        foreach (var child in container.Children())
            if ((child is JProperty p ? p.Value : child) is JContainer) return null;
        return Inline(container);
    }

    private static string Scalar(JToken token) => token switch
    {
        JRaw raw => raw.ToString(),
        JValue { Type: JTokenType.String } s => JsonConvert.ToString((string)s!),
        JValue { Type: JTokenType.Null } => "null",
        JValue { Type: JTokenType.Boolean } b => (bool)b ? "true" : "false",
        JValue { Type: JTokenType.Float } f => ((double)f).ToString("R", CultureInfo.InvariantCulture),
        JValue v => Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "null",
        _ => token.ToString(Formatting.None),
    };

    private static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
