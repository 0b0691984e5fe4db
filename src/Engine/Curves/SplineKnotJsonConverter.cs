/*
 * Converts spline knots between JSON and SplineKnot, keeping plain knots as short arrays and
 * falling back to zero vectors when an array is malformed. ReadJson loads the whole value as a
 * token, picks the bare or the object form by the token's type, and sends each vector through
 * ReadVector. WriteJson chooses the form that ReadJson turns back into the same knot. Each warning
 * carries the knot's path in the surrounding document.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Curves;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Persistence;

/// <summary>
/// Reads a <see cref="SplineKnot"/> either as a bare position <c>[x, y, z]</c> or as an object with
/// <c>Position</c>, <c>TangentIn</c>, <c>TangentOut</c> and <c>Up</c>; writes the bare form when only the position is set.
/// </summary>
public sealed class SplineKnotJsonConverter : JsonConverter<SplineKnot>
{
    public override SplineKnot ReadJson(JsonReader reader, Type objectType, SplineKnot existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // Taken before Load advances the reader, so it names the place where the knot begins.
        string at = reader.Path;
        var token = JToken.Load(reader);
        if (token is JArray) return new SplineKnot(ReadVector(token, serializer, at));
        if (token is not JObject o)
        {
            Log.Warning($"Spline knot at \"{at}\" is neither [x, y, z] nor an object; using the origin");
            return new SplineKnot(Vector3.Zero);
        }
        return new SplineKnot(Field(o, "Position", serializer, at), Field(o, "TangentIn", serializer, at), Field(o, "TangentOut", serializer, at))
        {
            Up = Field(o, "Up", serializer, at),
        };
    }

    public override void WriteJson(JsonWriter writer, SplineKnot value, JsonSerializer serializer)
    {
        // Dropping these three loses nothing, since the bare form reads back with all of them
        // zero. One nonzero vector is enough to write all four.
        if (value.TangentIn == Vector3.Zero && value.TangentOut == Vector3.Zero && value.Up == Vector3.Zero)
        {
            WriteVector(writer, value.Position);
            return;
        }
        writer.WriteStartObject();
        writer.WritePropertyName("Position");
        WriteVector(writer, value.Position);
        writer.WritePropertyName("TangentIn");
        WriteVector(writer, value.TangentIn);
        writer.WritePropertyName("TangentOut");
        WriteVector(writer, value.TangentOut);
        writer.WritePropertyName("Up");
        WriteVector(writer, value.Up);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Names match in any letter case, and a missing field gives zero, which for Up means +Y.
    /// </summary>
    static Vector3 Field(JObject o, string name, JsonSerializer serializer, string at)
        => o.GetValue(name, StringComparison.OrdinalIgnoreCase) is { } t ? ReadVector(t, serializer, at) : Vector3.Zero;

    // Paths inside a loaded token start afresh, so the knot's own place in the document comes in as at.
    static Vector3 ReadVector(JToken token, JsonSerializer serializer, string at)
    {
        // Strings, nulls and wrong lengths fail this test: [1, 2] ends as a warning and a zero
        // vector.
        if (token is JArray { Count: 3 } a && a.All(static v => v.Type is JTokenType.Integer or JTokenType.Float))
            return new Vector3(a[0].Value<float>(), a[1].Value<float>(), a[2].Value<float>());
        if (token is JArray)
        {
            // A bare knot is the root of its token and has an empty path; a field adds its name,
            // as in "Knots[2].Up".
            string path = token.Path.Length == 0 ? at : at + "." + token.Path;
            Log.Warning($"Spline knot vector at \"{path}\" is not [x, y, z]; using zero");
            return Vector3.Zero;
        }
        // Whatever is not an array, such as an object, is left to the serializer's own Vector3
        // handling.
        return token.ToObject<Vector3>(serializer);
    }

    static void WriteVector(JsonWriter writer, Vector3 v)
    {
        writer.WriteStartArray();
        writer.WriteValue(v.X);
        writer.WriteValue(v.Y);
        writer.WriteValue(v.Z);
        writer.WriteEndArray();
    }
}
