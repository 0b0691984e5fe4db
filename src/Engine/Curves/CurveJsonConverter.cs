/*
 * Converts curves to and from JSON for Newtonsoft serializers, tolerating damaged input. ReadJson
 * loads the whole value, keeps the keys TryReadKey accepts and hands them to the Curve
 * constructor, which sorts them by time. Anything that is not an object with a key list becomes an
 * empty curve, and only a JSON null yields null.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Curves;

using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Time;

/// <summary>
/// Reads and writes a <see cref="Curve"/> in the content form <c>{ "keys": [[time, value, inTangent, outTangent], ...] }</c>.
/// Missing tangents are 0; a malformed key is logged with its JSON path and skipped.
/// </summary>
public sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve? ReadJson(JsonReader reader, Type objectType, Curve? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        // Paths inside the loaded token start afresh, so remember where the curve sits in the document.
        string at = reader.Path;
        // Consumes the complete value before any check, so the reader is left correctly placed
        // even when the curve is rejected.
        var token = JToken.Load(reader);
        if (token is not JObject obj)
        {
            Log.Warning($"Curve at \"{at}\" is not an object with \"keys\"; using an empty curve");
            return new Curve();
        }
        var keysToken = obj.GetValue("keys", StringComparison.OrdinalIgnoreCase);
        if (keysToken is not JArray keys)
        {
            // An object without "keys" gives an empty curve silently; only a value of the wrong
            // kind is logged.
            if (keysToken is not null) Log.Warning($"Curve keys at \"{Join(at, keysToken.Path)}\" are not a list; using an empty curve");
            return new Curve();
        }
        var list = new List<Keyframe>(keys.Count);
        foreach (var key in keys)
        {
            if (TryReadKey(key, out var keyframe)) list.Add(keyframe);
            else Log.Warning($"Curve key at \"{Join(at, key.Path)}\" is not [time, value, inTangent, outTangent]; skipped");
        }
        return new Curve(list.ToArray());
    }

    public override void WriteJson(JsonWriter writer, Curve? value, JsonSerializer serializer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }
        writer.WriteStartObject();
        writer.WritePropertyName("keys");
        writer.WriteStartArray();
        foreach (var k in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteValue(k.Time);
            writer.WriteValue(k.Value);
            // By default Json.NET writes an infinite slope as quoted text, which TryReadKey
            // accepts for the two tangents.
            writer.WriteValue(k.InTangent);
            writer.WriteValue(k.OutTangent);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// With the curve at "door.open" and an inner path "keys[2]", the log shows
    /// "door.open.keys[2]"; a curve at the document root has an empty path and gets no leading dot.
    /// </summary>
    static string Join(string at, string inner) => at.Length == 0 ? inner : at + "." + inner;

    static bool TryReadKey(JToken token, out Keyframe keyframe)
    {
        keyframe = default;
        if (token is not JArray a || a.Count < 2 || a.Count > 4) return false;
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < a.Count; i++)
        {
            var item = a[i];
            if (item.Type is JTokenType.Integer or JTokenType.Float) v[i] = item.Value<float>();
            // A step's infinite slope can only be written as text ("Infinity").
            else if (item.Type is JTokenType.String && i >= 2
                     && float.TryParse(item.Value<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var slope)) v[i] = slope;
            else return false;
            // Time and value must be finite, since a NaN time would defeat the ordering that Curve
            // sorts and searches by. Tangents are exempt because infinity marks a step.
            if (i < 2 && !float.IsFinite(v[i])) return false;
        }
        keyframe = new Keyframe(v[0], v[1], v[2], v[3]);
        return true;
    }
}
