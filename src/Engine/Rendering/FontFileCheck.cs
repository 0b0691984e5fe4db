/*
 * Checks a font file's structure and returns a phrase describing the first problem found, or null.
 * The path version limits the size and reads the file, then passes the bytes to the other version.
 * That one walks the table directory, gathering facts from individual tables, and compares them
 * only after the walk, because tables may come in any order. The phrases complete a sentence whose
 * subject is the file, as FontFamily's warnings do.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

using Engine.UI;

/// <summary>
/// Whether a TrueType file is whole enough to hand to the window library's rasteriser, which trusts every offset it
/// reads: the font directory, the tables the rasteriser reads and their bounds, checked without drawing a glyph.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Larger than any font the game ships; a bigger file is no font of ours.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "loca", "maxp", "glyf" };

    /// <summary>Why the file cannot be used as a font, or null when it can.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            // The size is checked before reading, so an oversized file is turned down without
            // being loaded into memory.
            var info = new FileInfo(path);
            if (!info.Exists) return "is missing";
            if (info.Length > MaxBytes) return $"is {info.Length} bytes, too large for a font";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
        return Problem(data);
    }

    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "is empty";
        if (data.Length < 12) return "is not a TrueType font (too short)";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565) return "is not a TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        // The directory takes 12 bytes plus 16 per table, so 10 tables need 172 bytes. Checking
        // this first keeps each entry slice below within the data.
        if (tables == 0 || 12 + tables * 16 > data.Length) return "is not a TrueType font (its table directory is cut off)";
        Span<bool> found = stackalloc bool[Required.Length];
        var glyphs = -1;
        var locaLength = 0u;
        var longOffsets = false;
        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // Subtracting the offset, instead of adding it to the length, avoids unsigned
            // wrap-around. Passing this test also means both values fit the int casts below.
            if (offset > data.Length || length > data.Length - offset) return $"is cut off: its table \"{tag}\" ends past the end of the file";
            var table = data.Slice((int)offset, (int)length);
            var at = Array.IndexOf(Required, tag);
            if (at >= 0) found[at] = true;
            switch (tag)
            {
                case "head":
                    // The length test comes first so that the reads at 12 and 50 stay inside the
                    // table.
                    if (table.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(table[12..]) != 0x5F0F3CF5) return "has a damaged \"head\" table";
                    longOffsets = BinaryPrimitives.ReadInt16BigEndian(table[50..]) != 0;
                    break;
                case "maxp":
                    if (table.Length < 6) return "has a damaged \"maxp\" table";
                    glyphs = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
                    break;
                case "loca":
                    locaLength = length;
                    break;
                case "cmap":
                    if (table.Length < 4) return "has a damaged \"cmap\" table";
                    break;
            }
        }
        for (var i = 0; i < Required.Length; i++)
            if (!found[i]) return $"is not a TrueType font the game can draw (it has no \"{Required[i]}\" table)";
        if (glyphs <= 0) return "has no glyphs";
        // Glyph offsets need one more entry than there are glyphs, to mark where the last one
        // ends. For 100 glyphs that is 202 bytes with short offsets or 404 with long ones.
        if (locaLength < (uint)(glyphs + 1) * (longOffsets ? 4u : 2u)) return "has a damaged \"loca\" table";
        return null;
    }
}
