/*
 * Checks the JSON form that Json gives to vectors, quaternions, colours and enums. One test writes
 * a record, looks at parts of the text and reads it back; the other reads forms that people may
 * type by hand but that the writer does not use for Place. Reading is thus wider than writing, and
 * both must keep working for files that already exist.
 */
using System.Numerics;

namespace Engine.Tests.Core;

using Engine.Core;
using Engine.Persistence;

public class JsonTests
{
    public sealed class Record
    {
        public Vector2 Flat;
        public Vector3 Place;
        public Vector4 Extra;
        public Quaternion Turn;
        public Color Tint;
        public Kind Mode;
        public float Amount;
    }

    /// <summary>
    /// Some is 3 and not 1, so the text shows that the value is written and not the position in the
    /// list.
    /// </summary>
    public enum Kind { None, Some = 3 }

    [Fact]
    public void Records_round_trip_with_objects_for_vectors_and_numbers_for_enums()
    {
        var record = new Record
        {
            Flat = new Vector2(1.5f, -2), Place = new Vector3(0.1f, 2.25f, -3), Extra = new Vector4(1, 2, 3, 4),
            Turn = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), Tint = new Color(0.2f, 0.4f, 0.6f, 0.8f),
            Mode = Kind.Some, Amount = 0.1f + 0.2f,
        };

        var text = Json.Serialize(record);
        var back = Json.Deserialize<Record>(text)!;

        // Carriage returns are removed first, so the check holds whatever line ending the platform
        // writes.
        Assert.Contains("\"Place\": {\n    \"x\": 0.1,", text.Replace("\r", ""));
        Assert.Contains("\"Mode\": 3", text);
        Assert.Equal(record.Flat, back.Flat);
        Assert.Equal(record.Place, back.Place);
        Assert.Equal(record.Extra, back.Extra);
        Assert.Equal(record.Turn, back.Turn);
        Assert.Equal(record.Tint, back.Tint);
        // 0.1f + 0.2f has no short decimal form, so exact equality shows that enough digits are
        // written.
        Assert.Equal(record.Amount, back.Amount);
    }

    [Theory]
    [InlineData("""{ "place": [1, 2, 3], "tint": "#FF000080" }""", 1f, 3f, 0.5f)]
    [InlineData("""{ "Place": { "X": 1, "z": 3 }, "Tint": { "r": 1, "a": 0.5 } }""", 1f, 3f, 0.5f)]
    public void Reading_accepts_arrays_hex_colours_and_any_case(string text, float x, float z, float alpha)
    {
        var back = Json.Deserialize<Record>(text)!;
        Assert.Equal(x, back.Place.X);
        Assert.Equal(z, back.Place.Z);
        // Compared to two decimals because hex cannot hold a half exactly: 80 is 128, and 128 /
        // 255 is about 0.502.
        Assert.Equal(alpha, back.Tint.A, 2);
    }
}
