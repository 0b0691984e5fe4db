/*
 * Checks how a text component turns a tagged string into glyphs, lines and draw commands. Most
 * tests build a label through one helper, which fixes the letter width at half the font size, step
 * the host once to lay it out, and then read the glyph array, whose positions are relative to the
 * label's centre. Some go on to the first screen draw list to see what reaches the backend. The
 * last test skips the helper, because it needs the font metrics the host itself loaded.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

public class TextTests
{
    /// <summary>
    /// Differs from the red and green used in the tags, so a glyph that lost or wrongly kept a tag
    /// colour shows up.
    /// </summary>
    private static readonly Color Base = new(0.1f, 0.2f, 0.3f, 1f);

    /// <summary>A label with even advances (0.5 of the size) so positions are easy to state.</summary>
    private static Text Label(string value, float width = 1000, float size = 40)
    {
        // Replaces the metrics of the current UI system, so the host must be created first. At the
        // default size 40 a letter advances 20 units.
        UiSystem.Current.FontMetrics = new FixedFontMetrics { AdvanceRatio = 0.5f };
        var canvas = UiFixture.ScreenCanvas();
        var text = UiFixture.Centered("Label", canvas.Transform, Vector2.Zero, new(width, 400)).With<Text>();
        text.FontSize = size;
        text.Color = Base;
        text.Value = value;
        return text;
    }

    private static string Chars(Text text)
    {
        var s = "";
        // One character per glyph, with "@" for an inline sprite, keeps string indexes equal to
        // glyph indexes.
        foreach (var g in text.Glyphs) s += g.Sprite is not null ? "@" : ((char)g.Codepoint).ToString();
        return s;
    }

    /// <summary>
    /// In the second row the colours nest: z is red inside green, and closing it gives w the green
    /// back, not the base colour. An unclosed tag colours to the end of the text, and an unknown
    /// tag such as "colour" stays as 17 visible characters.
    /// </summary>
    public static TheoryData<string, string, string> ColourCases => new()
    {
        // text, characters, colour per character (r: red, g: half-transparent green, b: base)
        { "<color=#FF0000>ab</color>cd", "abcd", "rrbb" },
        { "x<color=#00FF0080>y<color=#FF0000>z</color>w</color>v", "xyzwv", "bgrgb" },
        { "<color=#FF0000>no end", "no end", "rrrrrr" },
        { "a<b>b</b><size=60>c</size>", "abc", "bbb" },
        { "<colour=#FF0000>a", "<colour=#FF0000>a", "bbbbbbbbbbbbbbbbb" },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Colour_tags_colour_exactly_their_glyphs(string value, string chars, string colours)
    {
        using var host = UiFixture.Host();
        var text = Label(value);
        host.Step();

        Assert.Equal(chars, Chars(text));
        var glyphs = text.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            // The 80 at the end of #00FF0080 is hexadecimal for 128, hence an alpha of 128 / 255.
            var expected = colours[i] switch { 'r' => Color.Red, 'g' => new Color(0, 1, 0, 128 / 255f), _ => Base };
            Assert.True(expected == glyphs[i].Color, $"glyph {i} '{chars[i]}' is {glyphs[i].Color}, expected {expected}");
        }
        var drawn = UiSystem.Current.ScreenLists[0].Commands.Where(c => c.Kind == UiDrawKind.Glyph).ToList();
        // A space has a glyph but no draw command: "no end" gives 6 glyphs and 5 commands.
        Assert.Equal(chars.Count(ch => ch != ' '), drawn.Count);
    }

    [Fact]
    public void Bold_and_size_tags_set_the_style_of_their_glyphs_and_move_the_next_ones()
    {
        using var host = UiFixture.Host();
        var text = Label("a<b>b</b><size=60>c</size>d");
        host.Step();

        var g = text.Glyphs;
        Assert.False(g[0].Bold);
        Assert.True(g[1].Bold);
        Assert.Equal(60, g[2].Size);
        Assert.Equal(40, g[3].Size);
        // The c at size 60 advances 60 * 0.5 = 30, so the d starts 30 further on although its own
        // size is back at 40.
        Assert.Equal(g[2].BottomLeft.X + 30, g[3].BottomLeft.X, 3);
        Assert.Equal(g[0].Baseline, g[3].Baseline);
    }

    [Fact]
    public void An_inline_sprite_takes_the_space_of_a_glyph()
    {
        using var host = UiFixture.Host();
        var text = Label("a<sprite name=\"icon_cash\">b");
        host.Step();

        Assert.Equal("a@b", Chars(text));
        var g = text.Glyphs;
        Assert.Equal("icon_cash", g[1].Sprite!.Name);
        Assert.Equal(40, g[1].Advance, 3); // a square icon is one font size wide
        Assert.Equal(g[0].BottomRight.X, g[1].BottomLeft.X, 3);
        Assert.Equal(g[1].BottomRight.X, g[2].BottomLeft.X, 3);
        // The sprite's quad is as tall as a letter's, so it fits the line without changing its
        // height.
        Assert.Equal(g[0].TopLeft.Y - g[0].BottomLeft.Y, g[1].TopLeft.Y - g[1].BottomLeft.Y, 3);
        // An inline sprite travels as a glyph command too; the set sprite and the zero codepoint
        // tell it from a letter.
        var sprite = UiSystem.Current.ScreenLists[0].Commands.Single(c => c.Kind == UiDrawKind.Glyph && c.Sprite is not null);
        Assert.Equal(0, sprite.Codepoint);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_each_line_is_aligned()
    {
        using var host = UiFixture.Host();
        var text = Label("aaaa bbbb cc", width: 200); // 20 per glyph: 10 glyphs a line
        text.Alignment = TextAnchor.UpperRight;
        host.Step();

        Assert.Equal(2, text.LineCount);
        // The line holds "aaaa bbbb " with the space at the break, so glyph 10 is the first c and
        // glyph 8 the last b.
        Assert.Equal(10, text.GetLine(0).GlyphCount);
        var g = text.Glyphs;
        Assert.Equal(1, g[10].Line);
        Assert.Equal(100, g[11].BottomRight.X, 3); // "cc" ends at the right edge (x 100 of the 200 box)
        Assert.Equal(100, g[8].BottomRight.X, 3); // "bbbb" too; the space after it does not count
        Assert.True(g[10].Baseline < g[0].Baseline);

        text.Wrap = false;
        host.Step();
        Assert.Equal(1, text.LineCount);
        // 12 characters of 20 each; the preferred width may exceed the 200 wide box.
        Assert.Equal(240, text.PreferredWidth, 3);
    }

    [Fact]
    public void Rewritten_glyph_quads_stay_until_the_text_changes()
    {
        using var host = UiFixture.Host();
        var text = Label("ab");
        host.Step();

        // Writes straight into the text's glyph storage, past its property setters. That is why
        // the text does not count as changed and the next step draws the moved quad instead of
        // laying the text out again.
        text.Glyphs[0].BottomLeft += new Vector2(0, 50);
        host.Step();
        Assert.False(text.HavePropertiesChanged);
        var moved = UiSystem.Current.ScreenLists[0].Commands.First(c => c.Kind == UiDrawKind.Glyph);
        // The label sits at the screen's centre, so a glyph's local y plus 960 is its screen y.
        Assert.Equal(text.Glyphs[0].BottomLeft.Y + 960, moved.Q0.Y, 3);

        text.Value = "abc";
        Assert.True(text.HavePropertiesChanged);
        host.Step();
        // The new value forces a fresh layout, which drops the 50 unit shift and puts both letters
        // at one height again.
        Assert.Equal(text.Glyphs[1].BottomLeft.Y, text.Glyphs[0].BottomLeft.Y, 3);
    }

    [Fact]
    public void The_font_metrics_file_gives_the_real_advances()
    {
        using var host = UiFixture.Host();
        var metrics = UiSystem.Current.FontMetrics;

        Assert.IsType<FontMetrics>(metrics);
        Assert.Equal(651f / 2048f * 100, metrics.Advance(' ', 100), 3); // a size is the em
        Assert.True(metrics.Advance('W', 100) > metrics.Advance('i', 100));
        Assert.True(metrics.Advance('a', 100, bold: true) > metrics.Advance('a', 100));
    }
}
