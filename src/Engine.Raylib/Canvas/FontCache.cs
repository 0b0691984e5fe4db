using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The game's TrueType font rasterised at each whole pixel size it is drawn at (so text stays crisp),
/// regular and bold. Past a limit of loaded sizes, the nearest larger loaded size is scaled down.
/// Sizes are measured by <see cref="FontFamily"/> from the same files, so headless layouts match.
/// </summary>
internal sealed class FontCache : IFontMetrics, IDisposable
{
    private const int MaxLoadedSizes = 32;

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly IFontMetrics? _metrics;
    private readonly SortedList<int, Font> _regular = new();
    private readonly SortedList<int, Font> _bold = new();

    public FontCache(string fontsFolder)
    {
        (_regularPath, _boldPath) = FontFamily.Files(fontsFolder);
        _metrics = _regularPath is null ? null : FontFamily.Load(fontsFolder);
        if (_metrics is null)
        {
            Log.Warning($"No font found in {fontsFolder}; text uses Raylib's built-in font.");
            _regularPath = _boldPath = null;
        }
    }

    public Font Get(float size, bool bold, out float scale)
    {
        var table = bold ? _bold : _regular;
        var path = bold ? _boldPath : _regularPath;
        if (path is null)
        {
            var def = Raylib.GetFontDefault();
            scale = size / def.BaseSize;
            return def;
        }
        var px = TrueTypeMetrics.PixelSize(size);
        if (!table.TryGetValue(px, out var font))
        {
            if (table.Count >= MaxLoadedSizes) return Nearest(table, px, size, out scale);
            font = Raylib.LoadFontEx(path, px, FontCharset.Codepoints, FontCharset.Codepoints.Length);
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

    public float Ascent(float size) => _metrics?.Ascent(size) ?? size * 0.8f;

    public float Descent(float size) => _metrics?.Descent(size) ?? size * 0.2f;

    public float LineHeight(float size) => _metrics?.LineHeight(size) ?? size;

    public float Advance(int codepoint, float size, bool bold = false)
    {
        if (_metrics is not null) return _metrics.Advance(codepoint, size, bold);
        var font = Get(size, bold, out var scale);
        return Raylib.GetGlyphInfo(font, codepoint).AdvanceX * scale;
    }

    public float MeasureWidth(string text, float size, bool bold = false)
    {
        if (_metrics is not null) return _metrics.MeasureWidth(text, size, bold);
        var width = 0f;
        foreach (var c in text) width += Advance(c, size, bold);
        return width;
    }

    /// <summary>The width Raylib itself gives a line of text (to check the headless measure against).</summary>
    internal float RasterWidth(string text, float size, bool bold)
    {
        var font = Get(size, bold, out _);
        return Raylib.MeasureTextEx(font, text, size, 0f).X;
    }

    public void Dispose()
    {
        foreach (var f in _regular.Values) Raylib.UnloadFont(f);
        foreach (var f in _bold.Values) Raylib.UnloadFont(f);
        _regular.Clear();
        _bold.Clear();
    }
}
