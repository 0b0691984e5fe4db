/*
 * Compares the two sources of text sizes, the font file and the JSON metrics file, for several
 * strings, sizes and weights. The test walks up from the test assembly to the fonts folder, loads
 * both sources from it and compares width, ascent, descent and line height.
 */
namespace Engine.Tests.Rendering;

using Engine.Rendering;
using Engine.UI;

public class FontSourcesAgreeTests
{
    // The UI lays text out from the metrics file; the window measures the font file itself. They must agree.
    [Theory]
    [InlineData("Red Tape Office", 24f, false)]
    [InlineData("“Łódź” — the mayor’s ‘ballot’", 30f, false)]
    [InlineData("Votes: 1,234,567 ✓", 17.5f, false)]
    [InlineData("Élection × Résultats €5", 40f, true)]
    public void The_metrics_file_and_the_font_file_give_the_same_sizes(string text, float size, bool bold)
    {
        var folder = Path.GetDirectoryName(typeof(FontSourcesAgreeTests).Assembly.Location)!;
        string fonts = "";
        // The depth of the assembly below the content is not assumed: each ancestor is tried,
        // nearest first, until one holds the regular font or Parent is null at the root.
        for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "fonts", FontFamily.RegularFile))) { fonts = Path.Combine(dir.FullName, "content", "fonts"); break; }
        var fromFile = FontFamily.Load(fonts)!;
        var fromMetrics = FontMetrics.Load(Path.Combine(fonts, "DejaVuSans.metrics.json"))!;

        // Width depends on text and weight and gets 0.01 of slack; the vertical sizes depend on
        // the font size alone and get 0.001.
        Assert.Equal(fromMetrics.MeasureWidth(text, size, bold), fromFile.MeasureWidth(text, size, bold), 0.01f);
        Assert.Equal(fromMetrics.Ascent(size), fromFile.Ascent(size), 0.001f);
        Assert.Equal(fromMetrics.Descent(size), fromFile.Descent(size), 0.001f);
        Assert.Equal(fromMetrics.LineHeight(size), fromFile.LineHeight(size), 0.001f);
    }
}
