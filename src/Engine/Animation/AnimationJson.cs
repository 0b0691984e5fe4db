/*
 * Builds the JSON settings that AnimationLibrary reads clip and controller files with. Two
 * converters extend the shared settings: one turns a string into a library clip or fills a new
 * clip from an object, the other picks a behaviour class by its "type" value and sets its fields
 * one by one. That class comes from FindType, which searches the loaded assemblies and remembers
 * what it found. Unknown types and fields are logged and skipped, so the rest of the file still
 * loads.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Animation;

using Engine.Content;
using Engine.Diagnostics;
using Engine.Persistence;

/// <summary>JSON of clips and controllers: the shared settings plus clip references by name and typed state behaviours.</summary>
public static class AnimationJson
{
    /// <summary>
    /// Static initialisers run in textual order, so Create runs while Types is still null and must
    /// not call FindType.
    /// </summary>
    public static readonly JsonSerializerSettings Settings = Create();

    private static JsonSerializerSettings Create()
    {
        var s = Json.Create(Formatting.Indented);
        s.Converters.Add(new ClipReferenceConverter());
        s.Converters.Add(new BehaviourConverter());
        return s;
    }

    /// <summary>A clip field holding a name resolves it through the library; a clip object is read in full.</summary>
    private sealed class ClipReferenceConverter : JsonConverter<AnimationClip>
    {
        /// <summary>
        /// Only the name goes out, even for a clip at the root, so these settings cannot save a
        /// clip's tracks.
        /// </summary>
        public override void WriteJson(JsonWriter writer, AnimationClip? value, JsonSerializer serializer) =>
            writer.WriteValue(value?.Name);

        public override AnimationClip? ReadJson(JsonReader reader, Type objectType, AnimationClip? existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            if (reader.TokenType == JsonToken.String) return AnimationLibrary.FindClip((string)reader.Value!);
            var clip = new AnimationClip();
            // Populate fills the existing object without consulting this converter for it;
            // deserializing an AnimationClip here would re-enter ReadJson without end.
            serializer.Populate(reader, clip);
            return clip;
        }
    }

    /// <summary>A behaviour is written as { "type": "ClassName", field: value, ... }.</summary>
    private sealed class BehaviourConverter : JsonConverter<AnimatorStateBehaviour>
    {
        public override bool CanWrite => false;

        public override void WriteJson(JsonWriter writer, AnimatorStateBehaviour? value, JsonSerializer serializer) =>
            throw new NotSupportedException();

        public override AnimatorStateBehaviour? ReadJson(JsonReader reader, Type objectType, AnimatorStateBehaviour? existingValue, bool hasExistingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null) return null;
            // Loading consumes the whole object, so the reader is correctly placed even when an
            // unknown type returns null below.
            var o = JObject.Load(reader);
            var typeName = o.Value<string>("type") ?? "";
            var type = FindType(typeName);
            if (type is null)
            {
                Log.Warning($"Unknown state behaviour type {typeName}; skipped");
                return null;
            }
            var behaviour = (AnimatorStateBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var p in o.Properties())
            {
                if (p.Name == "type") continue;
                var field = ContentFields.Find(type, p.Name);
                if (field is null)
                {
                    Log.Warning($"State behaviour {typeName} has no field {p.Name}; skipped");
                    continue;
                }
                // Passing the serializer on keeps these converters in force, so a clip field
                // inside a behaviour can also be given by name.
                field.SetValue(behaviour, p.Value.ToObject(field.FieldType, serializer));
            }
            return behaviour;
        }
    }

    private static readonly Dictionary<string, Type?> Types = new();

    /// <summary>A state behaviour class by short or full name, from any loaded assembly.</summary>
    public static Type? FindType(string name)
    {
        // A cached null does not count as an answer: the search runs again, so a class from an
        // assembly loaded later can still be found.
        if (Types.TryGetValue(name, out var cached) && cached is not null) return cached;
        Type? found = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly fail to load, the exception's array holds null in
            // their places; the others remain usable.
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            // The first match wins, so a short name shared by two namespaces depends on search
            // order; the full name tells them apart.
            foreach (var t in types)
                if (!t.IsAbstract && typeof(AnimatorStateBehaviour).IsAssignableFrom(t) && (t.Name == name || t.FullName == name)) { found = t; break; }
            if (found is not null) break;
        }
        Types[name] = found;
        return found;
    }
}
