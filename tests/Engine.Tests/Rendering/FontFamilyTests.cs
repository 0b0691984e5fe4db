/*
 * Checks font measurements against the real font files, and the loader's answer to bad ones. The
 * family is found and loaded once into a static field that the measuring tests share. The last
 * test works on a temporary folder of its own and leaves that field alone.
 */
namespace Engine.Tests.Rendering;

using Engine.Diagnostics;
using Engine.Rendering;

public class FontFamilyTests
{
    /// <summary>
    /// Climbs from the test binaries towards the root until a parent holds content/fonts with the
    /// regular file, so the build output depth does not matter. A failed search throws during
    /// static initialisation, which fails the tests of this class.
    /// </summary>
    private static string FontsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(candidate, FontFamily.RegularFile))) return candidate;
        }
        throw new DirectoryNotFoundException("content/fonts not found");
    }

    private static readonly FontFamily Font = FontFamily.Load(FontsFolder())!;

    [Theory]
    [InlineData(12f)]
    [InlineData(33.3f)]
    [InlineData(96f)]
    public void A_font_size_is_the_em_with_the_line_spanning_ascent_and_descent(float size)
    {
        Assert.Equal(Font.Ascent(size) + Font.Descent(size), Font.LineHeight(size), 0.001f);
        // Dividing by the size makes the limits hold for all three sizes.
        Assert.InRange(Font.Ascent(size) / size, 0.85f, 0.98f);
        Assert.InRange(Font.Descent(size) / size, 0.15f, 0.3f);
    }

    [Fact]
    public void Widths_follow_the_glyphs_and_unprepared_characters_measure_as_question_marks()
    {
        Assert.True(Font.MeasureWidth("WWW", 20) > Font.MeasureWidth("iii", 20));
        Assert.True(Font.MeasureWidth("Tycoon", 20, bold: true) > Font.MeasureWidth("Tycoon", 20));
        // Text width is the plain sum of the advances, with no adjustment between neighbouring
        // letters.
        Assert.Equal(Font.MeasureWidth("ab", 20), Font.Advance('a', 20) + Font.Advance('b', 20));
        Assert.Equal(Font.Advance('?', 20), Font.Advance('☃', 20));
        Assert.Equal(0f, Font.MeasureWidth("", 20));
    }

    [Fact]
    public void A_missing_or_damaged_font_gives_no_metrics_and_a_warning()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The folder is still empty here, which covers the missing font; the six bytes written
        // next cover the damaged one.
        Assert.Null(FontFamily.Load(folder));

        File.WriteAllBytes(Path.Combine(folder, FontFamily.RegularFile), [1, 2, 3, 4, 5, 6]);
        // Opened after the first load, so the warning found must come from the unreadable file.
        using var capture = Log.Capture();
        Assert.Null(FontFamily.Load(folder));
        Assert.True(capture.Contains("cannot be read", LogLevel.Warning));
    }
}
