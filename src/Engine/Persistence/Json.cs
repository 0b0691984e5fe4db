/*
 * Gives the engine one fixed set of Newtonsoft.Json settings and teaches the library to store
 * vectors, quaternions and colours as small objects of named numbers. The static helpers hand
 * those settings to JsonConvert, which picks a converter by the type of each value it meets. A
 * concrete converter supplies only its component names and two copy methods; the generic base does
 * the reading and writing through a stack buffer with one slot per name.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Persistence;

using Engine.Core;

/// <summary>The shared JSON settings: every field written, loops ignored, enums as numbers, invariant floats.</summary>
public static class Json
{
    /// <summary>
    /// Used for every read as well as for indented writes, since formatting plays no part in
    /// parsing. The instance is shared and mutable, so a change to it reaches all callers.
    /// </summary>
    public static readonly JsonSerializerSettings Settings = Create(Formatting.Indented);
    public static readonly JsonSerializerSettings Compact = Create(Formatting.None);

    /// <summary>
    /// Each call builds separate settings with their own converters. NaN and infinities are written
    /// as quoted strings, because JSON has no number for them.
    /// </summary>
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

    /// <summary>
    /// Empty text or a JSON null yields null for a reference type, so callers must expect it.
    /// </summary>
    public static T? Deserialize<T>(string text) => JsonConvert.DeserializeObject<T>(text, Settings);

    public static object? Deserialize(string text, Type type) => JsonConvert.DeserializeObject(text, type, Settings);

    /// <summary>
    /// Members missing from the text keep the value the target already has, and by the library's
    /// default an existing list is appended to, not replaced.
    /// </summary>
    public static void Populate(string text, object target) => JsonConvert.PopulateObject(text, target, Settings);

    internal static float ReadFloat(JObject o, string name)
    {
        // The name matches in any case, so "X" also fills x. A missing or null component counts as
        // 0: {"x": 1, "z": 3} reads as the vector (1, 0, 3).
        var token = o.GetValue(name, StringComparison.OrdinalIgnoreCase);
        return token is null || token.Type == JTokenType.Null ? 0f : token.Value<float>();
    }
}

/// <summary>Writes a struct of named float components as an object ({x, y, z}); reads an object or an array.</summary>
public abstract class FloatComponentsConverter<T> : JsonConverter<T> where T : struct
{
    /// <summary>
    /// The order fixes the layout: slot i of the buffer, and element i of an array form, belongs to
    /// name i. Write and Create must both follow it.
    /// </summary>
    private readonly string[] _names;
    private readonly T _fallback;

    protected FloatComponentsConverter(T fallback, params string[] names)
    {
        _names = names;
        _fallback = fallback;
    }

    protected abstract void Write(T value, Span<float> components);
    protected abstract T Create(ReadOnlySpan<float> components);

    public override void WriteJson(JsonWriter writer, T value, JsonSerializer serializer)
    {
        Span<float> c = stackalloc float[_names.Length];
        Write(value, c);
        writer.WriteStartObject();
        for (var i = 0; i < _names.Length; i++)
        {
            writer.WritePropertyName(_names[i]);
            writer.WriteValue(c[i]);
        }
        writer.WriteEndObject();
    }

    public override T ReadJson(JsonReader reader, Type objectType, T existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // Loading the whole token first moves the reader past the value, so parsing can go on even
        // when the fallback is returned.
        var token = JToken.Load(reader);
        Span<float> c = stackalloc float[_names.Length];
        switch (token)
        {
            case JArray a:
                // Unlike an object, an array has no names to show which number is absent, so its
                // length must match exactly.
                if (a.Count != _names.Length)
                    throw new JsonSerializationException($"Expected {_names.Length} numbers at {token.Path}, found {a.Count}");
                for (var i = 0; i < _names.Length; i++) c[i] = a[i].Value<float>();
                return Create(c);
            case JObject o:
                for (var i = 0; i < _names.Length; i++) c[i] = Json.ReadFloat(o, _names[i]);
                return Create(c);
            default:
                return ReadOther(token) ?? _fallback;
        }
    }

    /// <summary>
    /// Hook for tokens that are neither array nor object; null selects the fallback.
    /// </summary>
    protected virtual T? ReadOther(JToken token) => null;
}

public sealed class Vector2Converter() : FloatComponentsConverter<Vector2>(default, "x", "y")
{
    protected override void Write(Vector2 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; }
    protected override Vector2 Create(ReadOnlySpan<float> c) => new(c[0], c[1]);
}

public sealed class Vector3Converter() : FloatComponentsConverter<Vector3>(default, "x", "y", "z")
{
    protected override void Write(Vector3 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; }
    protected override Vector3 Create(ReadOnlySpan<float> c) => new(c[0], c[1], c[2]);
}

public sealed class Vector4Converter() : FloatComponentsConverter<Vector4>(default, "x", "y", "z", "w")
{
    protected override void Write(Vector4 v, Span<float> c) { c[0] = v.X; c[1] = v.Y; c[2] = v.Z; c[3] = v.W; }
    protected override Vector4 Create(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);
}

public sealed class QuaternionConverter() : FloatComponentsConverter<Quaternion>(default, "x", "y", "z", "w")
{
    protected override void Write(Quaternion q, Span<float> c) { c[0] = q.X; c[1] = q.Y; c[2] = q.Z; c[3] = q.W; }
    protected override Quaternion Create(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);
}

/// <summary>
/// White stands in only when the whole token is unusable, such as null or a string that is not
/// valid hex. An object that lacks "a" gets 0 for it.
/// </summary>
public sealed class ColorConverter() : FloatComponentsConverter<Color>(Color.White, "r", "g", "b", "a")
{
    protected override void Write(Color v, Span<float> c) { c[0] = v.R; c[1] = v.G; c[2] = v.B; c[3] = v.A; }
    protected override Color Create(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);

    protected override Color? ReadOther(JToken token) =>
        token.Type == JTokenType.String && Color.TryParseHex(token.Value<string>(), out var color) ? color : null;
}
