/*
 * Measures text from the bytes of a TrueType font, without drawing anything. Load reads the file
 * and passes it to Parse, which locates four tables, takes the font-wide figures and glyph
 * advances from them, and has ReadCmap fill the codepoint-to-glyph map. Queries then only scale
 * per-em values by the requested size. MeasureWidth sums Advance, which goes from codepoint to
 * glyph to advance.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

using Engine.Diagnostics;
using Engine.UI;

/// <summary>
/// Text sizes read from a TrueType file, headless. A font size is the em size; ascent and descent come
/// from the horizontal header, advances from the glyph metrics, unrounded, so a layout made in a test
/// places glyphs where the window draws them.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly ushort[] _advances;
    /// <summary>
    /// Holds only codepoints with a nonzero glyph, so a missing key reads as glyph 0.
    /// </summary>
    private readonly Dictionary<int, int> _glyphs = new();
    private readonly float _em;
    private readonly float _ascent;
    private readonly float _descent;
    private readonly float _lineGap;

    private TrueTypeMetrics(ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        _advances = advances;
        // At least 1, because the other metrics are divided by it.
        _em = Math.Max(1, unitsPerEm);
        _ascent = ascender / _em;
        // Descenders are usually stored as negative numbers; with 1000 units per em, -200 becomes
        // a descent of 0.2.
        _descent = Math.Abs(descender) / _em;
        _lineGap = Math.Max(0, lineGap) / _em;
    }

    /// <summary>Ascent plus descent per em: a rasteriser that sizes fonts by that height needs size x this.</summary>
    public float RasterScale => _ascent + _descent;

    /// <summary>Reads a .ttf file; null (with a warning) when it is missing or not a TrueType font.</summary>
    public static TrueTypeMetrics? Load(string path)
    {
        // Parse checks no lengths itself: reading past the end of a truncated file throws, and the
        // filter below turns that into null.
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warning($"Font {path} cannot be read: {e.Message}");
            return null;
        }
    }

    public float Ascent(float size) => _ascent * size;

    public float Descent(float size) => _descent * size;

    public float LineHeight(float size) => (_ascent + _descent + _lineGap) * size;

    public float Advance(int codepoint, float size, bool bold = false)
    {
        if (size <= 0 || _advances.Length == 0) return 0;
        var glyph = Glyph(FontCharset.Contains(codepoint) ? codepoint : '?');
        // The table may hold fewer entries than the font has glyphs; later glyphs share the last
        // advance. An advance of 1024 in a 2048-unit em at size 16 gives 8.
        return _advances[Math.Min(glyph, _advances.Length - 1)] / _em * size;
    }

    public float MeasureWidth(string text, float size, bool bold = false)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            // A surrogate pair is one character: the second index increment consumes its low half,
            // so it is not measured again.
            var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            width += Advance(cp, size, bold);
        }
        return width;
    }

    private int Glyph(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : 0;

    private static TrueTypeMetrics Parse(byte[] data)
    {
        var span = data.AsSpan();
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        var tables = U16(span, 4);
        for (var i = 0; i < tables; i++)
        {
            // Table records follow a 12-byte header, 16 bytes each, with the tag first and the
            // file offset at byte 8.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            var offset = (int)U32(span, rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("not a TrueType font");
        var unitsPerEm = U16(span, head + 18);
        var ascender = (short)U16(span, hhea + 4);
        var descender = (short)U16(span, hhea + 6);
        var lineGap = (short)U16(span, hhea + 8);
        var metricsCount = U16(span, hhea + 34);
        var advances = new ushort[metricsCount];
        // Entries are four bytes apart; only the leading advance is kept, not the side bearing
        // after it.
        for (var i = 0; i < metricsCount; i++) advances[i] = U16(span, hmtx + i * 4);
        var result = new TrueTypeMetrics(advances, unitsPerEm, ascender, descender, lineGap);
        result.ReadCmap(span, cmap);
        return result;
    }

    // Glyph ids of the prepared characters, from a Unicode cmap subtable (format 12 or 4).
    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        var count = U16(d, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var sub = cmap + (int)U32(d, rec + 4);
            var format = U16(d, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Both formats are remembered because format 12 is preferred below: format 4 cannot
            // reach codepoints above 0xFFFF.
            if (format == 12) format12 = sub;
            else if (format == 4) format4 = sub;
        }
        foreach (var cp in FontCharset.Codepoints)
        {
            var g = format12 >= 0 ? Format12(d, format12, cp) : format4 >= 0 ? Format4(d, format4, cp) : 0;
            if (g != 0) _glyphs[cp] = g;
        }
    }

    private static int Format4(ReadOnlySpan<byte> d, int sub, int cp)
    {
        if (cp > 0xFFFF) return 0;
        var segs = U16(d, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + segs * 2 + 2;
        var deltas = starts + segs * 2;
        var ranges = deltas + segs * 2;
        for (var i = 0; i < segs; i++)
        {
            // Segments are sorted by end code, so the first one ending at or after the codepoint
            // is the only candidate; if it starts later, the codepoint lies in a gap.
            if (U16(d, ends + i * 2) < cp) continue;
            var start = U16(d, starts + i * 2);
            if (start > cp) return 0;
            var delta = (short)U16(d, deltas + i * 2);
            var rangeAt = ranges + i * 2;
            var range = U16(d, rangeAt);
            // Glyph ids wrap at 16 bits: 0xF020 with delta 0x1003 gives 0x10023, masked to glyph
            // 0x23.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // The range offset counts bytes from its own position in the file, not from the start
            // of the subtable.
            var g = U16(d, rangeAt + range + 2 * (cp - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int Format12(ReadOnlySpan<byte> d, int sub, int cp)
    {
        var groups = (int)U32(d, sub + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = sub + 16 + i * 12;
            var start = U32(d, g);
            var end = U32(d, g + 4);
            // Glyphs run consecutively within a group: if it starts at codepoint 0x1F600 with
            // glyph 500, 0x1F602 is glyph 502.
            if (cp >= start && cp <= end) return (int)(U32(d, g + 8) + (cp - start));
        }
        return 0;
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
