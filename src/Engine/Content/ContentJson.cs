using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

using Engine.Persistence;

/// <summary>Reads content JSON (comments and trailing commas allowed) and names tokens by their JSON path.</summary>
public static class ContentJson
{
    /// <summary>The deepest nesting a content file may hold (an object in a children list takes two levels).</summary>
    public const int MaxDepth = 512;

    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    /// <summary>Parses one JSON document; on failure gives the error's JSON path and message instead.</summary>
    public static bool TryParse(string text, out JToken token, out string errorPath, out string error)
    {
        errorPath = "";
        error = "";
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = MaxDepth };
            token = JToken.Load(reader, LoadSettings);
            while (reader.Read())
            {
                if (reader.TokenType == JsonToken.Comment) continue;
                throw new JsonReaderException($"Unexpected content after the end of the document. Path '{reader.Path}', line {reader.LineNumber}, position {reader.LinePosition}.", reader.Path, reader.LineNumber, reader.LinePosition, null);
            }
            return true;
        }
        catch (JsonReaderException e)
        {
            token = JValue.CreateNull();
            errorPath = PathOf(e.Path ?? "");
            error = e.Message.Contains("MaxDepth", StringComparison.Ordinal)
                ? $"nested deeper than {MaxDepth} levels, the most a content file may hold (line {e.LineNumber}, position {e.LinePosition})"
                : $"malformed JSON: {Trim(e.Message)} (line {e.LineNumber}, position {e.LinePosition})";
            return false;
        }
    }

    /// <summary>The JSON path of a token: "$", "$.children[2].components[0].moneyStack".</summary>
    public static string PathOf(JToken token) => PathOf(token.Path);

    private static string PathOf(string path) => path.Length == 0 ? "$" : path[0] == '[' ? "$" + path : "$." + path;

    private static string Trim(string message)
    {
        var i = message.IndexOf(" Path '", StringComparison.Ordinal);
        if (i < 0) i = message.IndexOf(", line ", StringComparison.Ordinal);
        return (i < 0 ? message : message[..i]).TrimEnd('.', ' ');
    }

    /// <summary>Describes a token for messages: "a number", "\"abc\"", "an object".</summary>
    public static string Describe(JToken token) => token.Type switch
    {
        JTokenType.String => $"\"{token.Value<string>()}\"",
        JTokenType.Integer or JTokenType.Float => token.ToString(Formatting.None),
        JTokenType.Boolean => token.ToString(Formatting.None),
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        JTokenType.Null => "null",
        JTokenType.Undefined => "nothing",
        _ => token.Type.ToString().ToLowerInvariant(),
    };
}
