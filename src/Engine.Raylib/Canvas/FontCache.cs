using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// The game's TrueType font rasterised at each whole pixel size it is drawn at (so text stays crisp),
/// regular and bold; past a limit of loaded sizes the nearest larger one is scaled. Font sizes are em
/// sizes, measured by <see cref="FontFamily"/> from the same files; Raylib sizes a font by its
/// ascent-to-descent height instead, so sizes are converted on the way in.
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
        // Only faces that passed the check reach the rasteriser: a damaged file would crash it.
        var files = FontFamily.UsableFiles(fontsFolder);
        (_regularPath, _boldPath) = files;
        _metrics = _regularPath is null ? null : FontFamily.Load(files);
        if (_metrics is null)
        {
            if (_regularPath is null && FontFamily.Files(fontsFolder).Regular is null)
                Log.Warning($"No font found in {fontsFolder}; text uses Raylib's built-in font.");
            _regularPath = _boldPath = null;
        }
    }

    /// <summary>True when the TrueType font was found (else Raylib's built-in font stands in).</summary>
    public bool HasFont => _metrics is not null;

    /// <summary>The atlas to draw an em size with, and the size to hand Raylib's text calls.</summary>
    public Font Get(float size, bool bold, out float raylibSize)
    {
        var table = bold ? _bold : _regular;
        var path = bold ? _boldPath : _regularPath;
        if (path is null || _metrics is null)
        {
            raylibSize = size;
            return Raylib.GetFontDefault();
        }
        raylibSize = size * _metrics.RasterScale(bold);
        var px = Math.Clamp((int)MathF.Ceiling(raylibSize - 0.01f), 4, 512);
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
        var font = Get(size, bold, out var raylibSize);
        return Raylib.GetGlyphInfo(font, codepoint).AdvanceX * raylibSize / font.BaseSize;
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
