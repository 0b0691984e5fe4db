namespace Engine.Rendering;

using Engine.Diagnostics;

/// <summary>The game's font as measured headless: regular and bold faces from content/fonts/.</summary>
public sealed class FontFamily : IFontMetrics
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly TrueTypeMetrics _regular;
    private readonly TrueTypeMetrics _bold;

    private FontFamily(TrueTypeMetrics regular, TrueTypeMetrics bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>Paths of the regular and bold faces in a fonts folder (bold falls back to regular; null when none).</summary>
    public static (string? Regular, string? Bold) Files(string fontsFolder)
    {
        var regular = Path.Combine(fontsFolder, RegularFile);
        var bold = Path.Combine(fontsFolder, BoldFile);
        if (!File.Exists(regular)) regular = FirstTtf(fontsFolder) ?? "";
        if (regular.Length == 0) return (null, null);
        return (regular, File.Exists(bold) ? bold : regular);
    }

    /// <summary>
    /// The faces of <see cref="Files"/> that are whole enough to draw with, each damaged one said in one line: a damaged
    /// bold face gives way to the regular one, a damaged regular face to none (the window's default font).
    /// </summary>
    public static (string? Regular, string? Bold) UsableFiles(string fontsFolder)
    {
        var (regular, bold) = Files(fontsFolder);
        if (regular is null) return (null, null);
        if (FontFileCheck.Problem(regular) is { } problem)
        {
            Log.Warning($"Font {regular} cannot be read: it {problem}; text uses the default font");
            return (null, null);
        }
        if (bold != regular && FontFileCheck.Problem(bold!) is { } boldProblem)
        {
            Log.Warning($"Font {bold} cannot be read: it {boldProblem}; bold text uses {Path.GetFileName(regular)}");
            bold = regular;
        }
        return (regular, bold);
    }

    /// <summary>The faces in a fonts folder, or null when it holds no readable font.</summary>
    public static FontFamily? Load(string fontsFolder)
    {
        return Load(UsableFiles(fontsFolder));
    }

    /// <summary>The faces of files already checked (<see cref="UsableFiles"/>), or null when the regular one cannot be read.</summary>
    public static FontFamily? Load((string? Regular, string? Bold) files)
    {
        var (regularPath, boldPath) = files;
        if (regularPath is null) return null;
        var regular = TrueTypeMetrics.Load(regularPath);
        if (regular is null) return null;
        var bold = boldPath == regularPath ? regular : TrueTypeMetrics.Load(boldPath!) ?? regular;
        return new FontFamily(regular, bold);
    }

    private static string? FirstTtf(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        var any = Directory.GetFiles(folder, "*.ttf");
        Array.Sort(any, StringComparer.Ordinal);
        return any.Length > 0 ? any[0] : null;
    }

    private TrueTypeMetrics Face(bool bold) => bold ? _bold : _regular;

    /// <summary>Ascent plus descent per em of a face (see <see cref="TrueTypeMetrics.RasterScale"/>).</summary>
    public float RasterScale(bool bold) => Face(bold).RasterScale;

    public float Ascent(float size) => _regular.Ascent(size);

    public float Descent(float size) => _regular.Descent(size);

    public float LineHeight(float size) => _regular.LineHeight(size);

    public float Advance(int codepoint, float size, bool bold = false) => Face(bold).Advance(codepoint, size);

    public float MeasureWidth(string text, float size, bool bold = false) => Face(bold).MeasureWidth(text, size);
}
