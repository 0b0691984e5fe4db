using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The game's TrueType font rasterised at each whole pixel size it is drawn at (so text stays crisp),
/// regular and bold; past a limit of loaded sizes the nearest larger one is scaled. A font size is the
/// height of ascent plus descent, as Raylib sizes fonts; <see cref="FontFamily"/> measures the same files.
/// </summary>
internal sealed class FontCache : IFontMetrics, IDisposable
{
    private const int MaxLoadedSizes = 32;

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly FontFamily? _metrics;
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

    /// <summary>True when the TrueType font was found (else Raylib's built-in font stands in).</summary>
    public bool HasFont => _metrics is not null;

    /// <summary>The atlas to draw a font size with (rasterised at that whole pixel size where it can be).</summary>
    public Font Get(float size, bool bold)
    {
        var table = bold ? _bold : _regular;
        var path = bold ? _boldPath : _regularPath;
        if (path is null || _metrics is null) return Raylib.GetFontDefault();
        var px = Math.Clamp((int)MathF.Ceiling(size - 0.01f), 4, 512);
        if (table.TryGetValue(px, out var font)) return font;
        if (table.Count >= MaxLoadedSizes) return Nearest(table, px);
        font = Raylib.LoadFontEx(path, px, FontCharset.Codepoints, FontCharset.Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        table[px] = font;
        return font;
    }

    private static Font Nearest(SortedList<int, Font> table, int px)
    {
        foreach (var kv in table)
            if (kv.Key >= px) return kv.Value;
        return table.Values[table.Count - 1];
    }

    public float Ascent(float size) => _metrics?.Ascent(size) ?? size * 0.8f;

    public float Descent(float size) => _metrics?.Descent(size) ?? size * 0.2f;

    public float LineHeight(float size) => _metrics?.LineHeight(size) ?? size;

    public float Advance(int codepoint, float size, bool bold = false)
    {
        if (_metrics is not null) return _metrics.Advance(codepoint, size, bold);
        var font = Get(size, bold);
        return Raylib.GetGlyphInfo(font, codepoint).AdvanceX * size / font.BaseSize;
    }

    public float MeasureWidth(string text, float size, bool bold = false)
    {
        if (_metrics is not null) return _metrics.MeasureWidth(text, size, bold);
        var width = 0f;
        foreach (var c in text) width += Advance(c, size, bold);
        return width;
    }

    public void Dispose()
    {
        foreach (var f in _regular.Values) Raylib.UnloadFont(f);
        foreach (var f in _bold.Values) Raylib.UnloadFont(f);
        _regular.Clear();
        _bold.Clear();
    }
}
