using Newtonsoft.Json.Linq;

namespace Engine.UI;

using Engine.Diagnostics;
using Engine.Persistence;
using Engine.Rendering;

/// <summary>
/// Font sizes read from a metrics file made from the game's TrueType font (content/fonts/*.metrics.json): units
/// per em, ascent, descent, line gap and the advance of each glyph, regular and bold. Descent is positive (below
/// the baseline). A font size is the em, as the window's font sizes it. Glyphs the file lacks take the advance of "?".
/// </summary>
public sealed class FontMetrics : IFontMetrics
{
    private readonly float[] _regular;
    private readonly float[] _bold;
    private readonly Dictionary<int, float> _regularExtra = new();
    private readonly Dictionary<int, float> _boldExtra = new();
    private readonly float _ascent, _descent, _lineGap, _fallback, _fallbackBold;

    private FontMetrics(JObject json)
    {
        var em = (float?)json["unitsPerEm"] ?? 1000f;
        _ascent = ((float?)json["ascent"] ?? 800f) / em;
        _descent = MathF.Abs((float?)json["descent"] ?? 200f) / em;
        _lineGap = ((float?)json["lineGap"] ?? 0f) / em;
        _regular = Table(json["regular"] as JObject, em, _regularExtra);
        _bold = json["bold"] is JObject b ? Table(b, em, _boldExtra) : _regular;
        _fallback = Lookup('?', _regular, _regularExtra, 0.55f);
        _fallbackBold = Lookup('?', _bold, _boldExtra, _fallback);
    }

    /// <summary>Reads a metrics file; null (logged) when it is missing or unreadable.</summary>
    public static FontMetrics? Load(string path)
    {
        try
        {
            return new FontMetrics(JObject.Parse(File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException or FormatException or InvalidCastException)
        {
            Log.Warning($"Cannot read font metrics {path}: {e.Message}");
            return null;
        }
    }

    public float Ascent(float size) => _ascent * size;
    public float Descent(float size) => _descent * size;
    public float LineHeight(float size) => (_ascent + _descent + _lineGap) * size;

    public float Advance(int codepoint, float size, bool bold = false) =>
        size * (bold ? Lookup(codepoint, _bold, _boldExtra, _fallbackBold) : Lookup(codepoint, _regular, _regularExtra, _fallback));

    public float MeasureWidth(string text, float size, bool bold = false)
    {
        var w = 0f;
        foreach (var c in text) w += Advance(c, size, bold);
        return w;
    }

    private static float Lookup(int codepoint, float[] table, Dictionary<int, float> extra, float fallback)
    {
        if ((uint)codepoint < (uint)table.Length && table[codepoint] >= 0) return table[codepoint];
        return extra.TryGetValue(codepoint, out var v) ? v : fallback;
    }

    private static float[] Table(JObject? advances, float em, Dictionary<int, float> extra)
    {
        var table = new float[256];
        Array.Fill(table, -1f);
        if (advances is null) return table;
        foreach (var (key, value) in advances)
        {
            if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var cp) || value is null) continue;
            var advance = (float)value / em;
            if (cp is >= 0 and < 256) table[cp] = advance;
            else extra[cp] = advance;
        }
        return table;
    }
}
