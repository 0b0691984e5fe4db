using System.Numerics;
using System.Reflection;
using Engine.Content;
using Engine.Persistence;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Vantrel.Idle;

/// <summary>
/// The json cell of a requirements sheet: a <see cref="Requirement"/> as compact JSON, one member per field, enumerations
/// as numbers. Bounds are { "min", "max" }; assets are named by their unique id, or by their name when they have none.
/// The same settings write and read, so every cell this writes reads back.
/// </summary>
public static class RequirementJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.None,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Error,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
        ContractResolver = new FieldsOnly(),
        Converters = { new BoundsConverter(), new AssetReferenceConverter() },
    };

    public static string Serialize(Requirement? requirement) => JsonConvert.SerializeObject(requirement, Settings);

    /// <summary>The requirement of a cell; fails on a missing cell, JSON that is no requirement or an asset that is not in the content.</summary>
    public static Requirement Deserialize(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new FormatException("The json cell is empty");
        return JsonConvert.DeserializeObject<Requirement>(json, Settings)
            ?? throw new FormatException("The json cell holds no requirement: " + json);
    }

    /// <summary>One member per public field, named as the field; properties are derived values and stay out.</summary>
    private sealed class FieldsOnly : DefaultContractResolver
    {
        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            var list = base.CreateProperties(type, memberSerialization);
            for (var i = list.Count - 1; i >= 0; i--)
                if (type.GetField(list[i].UnderlyingName!, BindingFlags.Public | BindingFlags.Instance) is null) list.RemoveAt(i);
            return list;
        }
    }

    /// <summary>A two-number bound as { "min": x, "max": y }.</summary>
    private sealed class BoundsConverter : JsonConverter<Vector2>
    {
        public override void WriteJson(JsonWriter writer, Vector2 value, JsonSerializer serializer)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("min");
            writer.WriteValue(value.X);
            writer.WritePropertyName("max");
            writer.WriteValue(value.Y);
            writer.WriteEndObject();
        }

        public override Vector2 ReadJson(JsonReader reader, Type objectType, Vector2 existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            if (JToken.Load(reader) is not JObject o || o["min"] is not { } min || o["max"] is not { } max)
                throw new JsonSerializationException("A bound is { \"min\": number, \"max\": number }");
            return new Vector2(min.Value<float>(), max.Value<float>());
        }
    }

    /// <summary>An asset by its unique id, else its name; read back from the mounted content.</summary>
    private sealed class AssetReferenceConverter : JsonConverter
    {
        public override bool CanConvert(Type objectType) => typeof(DataAsset).IsAssignableFrom(objectType);

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        {
            if (value is not DataAsset asset)
            {
                writer.WriteNull();
                return;
            }
            writer.WriteValue(asset is GuidAsset { UniqueId: { Length: > 0 } uid } ? uid : asset.Name);
        }

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType != JsonToken.String)
                throw new JsonSerializationException($"A {objectType.Name} is named by its unique id or name, got {reader.TokenType}");
            var key = (string)reader.Value!;
            return Find(key, objectType)
                ?? throw new JsonSerializationException($"No {objectType.Name} with the unique id or name \"{key}\" in the content");
        }

        private static DataAsset? Find(string key, Type type)
        {
            var content = ContentDatabase.Current;
            if (content is null) return null;
            DataAsset? byName = null;
            foreach (var path in content.AssetPaths)
            {
                if (content.Asset(path) is not { } asset || !type.IsInstanceOfType(asset)) continue;
                if (asset is GuidAsset { UniqueId: { Length: > 0 } uid } && string.Equals(uid, key, StringComparison.Ordinal)) return asset;
                if (byName is null && string.Equals(asset.Name, key, StringComparison.Ordinal)) byName = asset;
            }
            return byName;
        }
    }
}
