using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>The shared JSON settings: every field written, loops ignored, enums as numbers, invariant floats.</summary>
public static class Json
{
    public static readonly JsonSerializerSettings Settings = Create(Formatting.Indented);
    public static readonly JsonSerializerSettings Compact = Create(Formatting.None);

    public static JsonSerializerSettings Create(Formatting formatting) => new()
    {
        Formatting = formatting,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        NullValueHandling = NullValueHandling.Include,
        DefaultValueHandling = DefaultValueHandling.Include,
        Culture = CultureInfo.InvariantCulture,
        FloatFormatHandling = FloatFormatHandling.String,
        FloatParseHandling = FloatParseHandling.Double,
        Converters = { new Vector2Converter(), new Vector3Converter(), new Vector4Converter(), new QuaternionConverter(), new ColorConverter() },
    };

    public static string Serialize(object? value, bool indented = true) =>
        JsonConvert.SerializeObject(value, indented ? Settings : Compact);

    public static T? Deserialize<T>(string text) => JsonConvert.DeserializeObject<T>(text, Settings);

    public static object? Deserialize(string text, Type type) => JsonConvert.DeserializeObject(text, type, Settings);

    public static void Populate(string text, object target) => JsonConvert.PopulateObject(text, target, Settings);

    internal static float ReadFloat(JObject o, string name)
    {
        var token = o.GetValue(name, StringComparison.OrdinalIgnoreCase);
        return token is null || token.Type == JTokenType.Null ? 0f : token.Value<float>();
    }
}

public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); writer.WriteValue(value.X);
        writer.WritePropertyName("y"); writer.WriteValue(value.Y);
        writer.WriteEndObject();
    }

    public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token is JArray a) return new Vector2(a[0].Value<float>(), a[1].Value<float>());
        if (token is not JObject o) return default;
        return new Vector2(Json.ReadFloat(o, "x"), Json.ReadFloat(o, "y"));
    }
}

public sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); writer.WriteValue(value.X);
        writer.WritePropertyName("y"); writer.WriteValue(value.Y);
        writer.WritePropertyName("z"); writer.WriteValue(value.Z);
        writer.WriteEndObject();
    }

    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token is JArray a) return new Vector3(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>());
        if (token is not JObject o) return default;
        return new Vector3(Json.ReadFloat(o, "x"), Json.ReadFloat(o, "y"), Json.ReadFloat(o, "z"));
    }
}

public sealed class Vector4Converter : JsonConverter<Vector4>
{
    public override void WriteJson(JsonWriter writer, Vector4 value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); writer.WriteValue(value.X);
        writer.WritePropertyName("y"); writer.WriteValue(value.Y);
        writer.WritePropertyName("z"); writer.WriteValue(value.Z);
        writer.WritePropertyName("w"); writer.WriteValue(value.W);
        writer.WriteEndObject();
    }

    public override Vector4 ReadJson(JsonReader reader, Type objectType, Vector4 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token is JArray a) return new Vector4(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>(), a[3].Value<float>());
        if (token is not JObject o) return default;
        return new Vector4(Json.ReadFloat(o, "x"), Json.ReadFloat(o, "y"), Json.ReadFloat(o, "z"), Json.ReadFloat(o, "w"));
    }
}

public sealed class QuaternionConverter : JsonConverter<Quaternion>
{
    public override void WriteJson(JsonWriter writer, Quaternion value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x"); writer.WriteValue(value.X);
        writer.WritePropertyName("y"); writer.WriteValue(value.Y);
        writer.WritePropertyName("z"); writer.WriteValue(value.Z);
        writer.WritePropertyName("w"); writer.WriteValue(value.W);
        writer.WriteEndObject();
    }

    public override Quaternion ReadJson(JsonReader reader, Type objectType, Quaternion existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token is JArray a) return new Quaternion(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>(), a[3].Value<float>());
        if (token is not JObject o) return default;
        return new Quaternion(Json.ReadFloat(o, "x"), Json.ReadFloat(o, "y"), Json.ReadFloat(o, "z"), Json.ReadFloat(o, "w"));
    }
}

public sealed class ColorConverter : JsonConverter<Color>
{
    public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("r"); writer.WriteValue(value.R);
        writer.WritePropertyName("g"); writer.WriteValue(value.G);
        writer.WritePropertyName("b"); writer.WriteValue(value.B);
        writer.WritePropertyName("a"); writer.WriteValue(value.A);
        writer.WriteEndObject();
    }

    public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token.Type == JTokenType.String) return Color.TryParseHex(token.Value<string>(), out var c) ? c : Color.White;
        if (token is not JObject o) return Color.White;
        return new Color(Json.ReadFloat(o, "r"), Json.ReadFloat(o, "g"), Json.ReadFloat(o, "b"), Json.ReadFloat(o, "a"));
    }
}
