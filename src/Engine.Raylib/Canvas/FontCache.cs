using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The game's TrueType font rasterised at each whole pixel size it is drawn at (so text stays crisp),
/// regular and bold. Past a limit of loaded sizes, the nearest larger loaded size is scaled down.
/// </summary>
internal sealed unsafe class FontCache : IFontMetrics, IDisposable
{
    private const int MaxLoadedSizes = 32;
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly SortedList<int, Font> _regular = new();
    private readonly SortedList<int, Font> _bold = new();
    private float _ascentPerPixel = 0.76f;
    private float _descentPerPixel = 0.24f;

    public FontCache(string fontsFolder)
    {
        _regularPath = FirstExisting(fontsFolder, "DejaVuSans.ttf");
        _boldPath = FirstExisting(fontsFolder, "DejaVuSans-Bold.ttf") ?? _regularPath;
        if (_regularPath is null) Log.Warning($"No font found in {fontsFolder}; text uses Raylib's built-in font.");
        else MeasureVerticalMetrics();
    }

    private static string? FirstExisting(string folder, string preferred)
    {
        var path = Path.Combine(folder, preferred);
        if (File.Exists(path)) return path;
        if (!Directory.Exists(folder)) return null;
        var any = Directory.GetFiles(folder, "*.ttf");
        Array.Sort(any, StringComparer.Ordinal);
        return any.Length > 0 ? any[0] : null;
    }

    // Capital H sits on the baseline, so its top is the ascent below the line's top.
    private void MeasureVerticalMetrics()
    {
        var font = Get(64, false, out var scale);
        var glyph = Raylib.GetGlyphInfo(font, 'H');
        var rec = Raylib.GetGlyphAtlasRec(font, 'H');
        var baseline = (glyph.OffsetY + rec.Height) * scale;
        if (baseline > 0)
        {
            _ascentPerPixel = baseline / 64f;
            _descentPerPixel = Math.Max(0.05f, 1f - _ascentPerPixel);
        }
    }

    public Font Get(float size, bool bold, out float scale)
    {
        var px = Math.Clamp((int)MathF.Ceiling(size - 0.01f), 4, 512);
        var table = bold ? _bold : _regular;
        var path = bold ? _boldPath : _regularPath;
        if (path is null)
        {
            var def = Raylib.GetFontDefault();
            scale = size / def.BaseSize;
            return def;
        }
        if (!table.TryGetValue(px, out var font))
        {
            if (table.Count >= MaxLoadedSizes) return Nearest(table, px, size, out scale);
            font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            table[px] = font;
        }
        scale = size / font.BaseSize;
        return font;
    }

    private static Font Nearest(SortedList<int, Font> table, int px, float size, out float scale)
    {
        var pick = table.Values[table.Count - 1];
        foreach (var kv in table)
            if (kv.Key >= px) { pick = kv.Value; break; }
        scale = size / pick.BaseSize;
        return pick;
    }

    public float Ascent(float size) => _ascentPerPixel * size;

    public float Descent(float size) => _descentPerPixel * size;

    public float LineHeight(float size) => (_ascentPerPixel + _descentPerPixel) * size;

    public float Advance(int codepoint, float size, bool bold = false)
    {
        var font = Get(size, bold, out var scale);
        var glyph = Raylib.GetGlyphInfo(font, codepoint);
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint).Width;
        return advance * scale;
    }

    public float MeasureWidth(string text, float size, bool bold = false)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            width += Advance(cp, size, bold);
        }
        return width;
    }

    public Vector2 Measure(string text, float size, bool bold) => new(MeasureWidth(text, size, bold), LineHeight(size));

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        foreach (var c in "€…•–—‘’“”′″←↑→↓✓✔✕✖★☆♥%‰№∞≤≥±×÷") list.Add(c);
        for (var c = 0x100; c < 0x180; c++) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _regular.Values) Raylib.UnloadFont(f);
        foreach (var f in _bold.Values) Raylib.UnloadFont(f);
        _regular.Clear();
        _bold.Clear();
    }
}
