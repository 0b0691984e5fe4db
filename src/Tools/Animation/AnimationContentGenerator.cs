/*
 * Builds the animation content in code and writes it as JSON, replacing existing files of the same
 * name. Generate takes rigs, clips and controllers from HumanoidContent and DogContent, and has
 * CharacterTemplateWriter turn the same rigs into object templates. Everything passes through
 * Write, which serializes the value, strips members the files don't carry and then compacts the
 * text with two regular expressions.
 */
using System.Text.RegularExpressions;
using Engine.Animation;
using Engine.Core;
using Engine.Persistence;
using Engine.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Vantrel.Tools.Animation;

/// <summary>Writes the characters' rigs, clips and controllers into content/animation (run after changing them here).</summary>
public static partial class AnimationContentGenerator
{
    public static void Generate(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "animation");
        var rigs = Path.Combine(folder, "rigs");
        // Also creates the animation folder above it, which the clips and controllers need.
        Directory.CreateDirectory(rigs);
        Write(Path.Combine(rigs, "Humanoid.rig.json"), HumanoidContent.Rig());
        Write(Path.Combine(rigs, "Dog.rig.json"), DogContent.Rig());
        foreach (var clip in HumanoidContent.Clips().Concat(DogContent.Clips()))
            Write(Path.Combine(folder, clip.Name + AnimationLibrary.ClipExtension), clip);
        Write(Path.Combine(folder, "Person" + AnimationLibrary.ControllerExtension), HumanoidContent.Controller());
        Write(Path.Combine(folder, "Dog" + AnimationLibrary.ControllerExtension), DogContent.Controller());
        var characters = Path.Combine(contentRoot, "templates", "characters");
        Directory.CreateDirectory(characters);
        Write(Path.Combine(characters, "HumanoidModel.json"), CharacterTemplateWriter.Template(HumanoidContent.Rig(), "Person"));
        Write(Path.Combine(characters, "DogModel.json"), CharacterTemplateWriter.Template(DogContent.Rig(), "Dog"));
    }

    /// <summary>
    /// The invariant culture keeps numbers independent of the machine's settings, enums are written
    /// by name, and null members are left out.
    /// </summary>
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        NullValueHandling = NullValueHandling.Ignore,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
        Converters = { new StringEnumConverter(), new VectorAsArray(), new ColorAsHex() },
    });

    private static void Write(string path, object value)
    {
        // Templates arrive as finished JSON and are written as they are; other values go through
        // the serializer.
        var token = value as JToken ?? JToken.FromObject(value, Serializer);
        // Clips and controllers lose these members at the top level only, so names of states and
        // parameters stay. Rigs keep their name.
        if (token is JObject o)
            foreach (var name in new[] { "Name", "IsDestroyed", "HasRootMotion" })
                if (value is not RigDescription and not JToken) o.Remove(name);
        var text = token.ToString(Formatting.Indented);
        // One line per key, vector and colour keeps the files readable.
        text = OneLine().Replace(text, m => Regex.Replace(m.Value, @"\s+", " "));
        // Runs after the vectors are collapsed, so an object too long for one line still keeps its
        // vectors on one. The 110 characters count the object alone, without its indentation or
        // property name.
        text = Innermost().Replace(text, m =>
        {
            var line = Regex.Replace(m.Value, @"\s+", " ");
            return line.Length <= 110 ? line : m.Value;
        });
        // Line feeds on every platform keep the output identical wherever it is generated.
        File.WriteAllText(path, text.Replace("\r\n", "\n") + "\n");
    }

    /// <summary>
    /// Matches either an object that starts with "T" and holds one flat array, or an array that
    /// starts with a number and contains no strings. Three indented lines of numbers become "[ 0,
    /// 0.5, -0.25 ]".
    /// </summary>
    [GeneratedRegex(@"(\{\s*""T""[^{}\[\]]*\[[^\[\]{}]*\][^{}\[\]]*\})|(\[\s*-?[0-9][^\[\]{}""]*\])")]
    private static partial Regex OneLine();

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Innermost();

    /// <summary>Vectors as [x, y, z], the content files' form.</summary>
    private sealed class VectorAsArray : JsonConverter<System.Numerics.Vector3>
    {
        public override void WriteJson(JsonWriter writer, System.Numerics.Vector3 value, JsonSerializer serializer)
        {
            writer.WriteStartArray();
            writer.WriteValue(value.X);
            writer.WriteValue(value.Y);
            writer.WriteValue(value.Z);
            writer.WriteEndArray();
        }

        /// <summary>
        /// The generator only writes, so neither converter supports reading.
        /// </summary>
        public override System.Numerics.Vector3 ReadJson(JsonReader reader, Type objectType, System.Numerics.Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }

    private sealed class ColorAsHex : JsonConverter<Color>
    {
        /// <summary>
        /// The alpha digits are added only for colours that are not fully opaque.
        /// </summary>
        public override void WriteJson(JsonWriter writer, Color value, JsonSerializer serializer) => writer.WriteValue(value.ToHex(alpha: value.A < 1f));

        public override Color ReadJson(JsonReader reader, Type objectType, Color existingValue, bool hasExistingValue, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }
}
