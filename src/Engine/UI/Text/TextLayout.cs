/*
 * Turns a string with tags into positioned glyph boxes in three passes over shared lists. Parse
 * reads characters and tags into glyphs with advances, BreakLines groups them into lines by index
 * range, and Place gives the lines baselines and the glyphs corners; each pass needs the results
 * of the one before. MeasureUnwrapped runs only the first two, so it leaves glyphs without
 * positions in the lists, and Layout must run again before they are drawn. The y axis points up,
 * so lines are placed from the top of the rectangle by subtraction.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Rendering;

/// <summary>What a text is laid out with.</summary>
public struct TextStyle
{
    /// <summary>
    /// The base size: percent sizes are taken of it, a closing size tag with no opener returns to
    /// it, and a line without a sized glyph gets its height from it.
    /// </summary>
    public float FontSize;
    public Color Color;
    /// <summary>
    /// Combined by "or" with the bold tags, so a closing tag cannot switch it off.
    /// </summary>
    public bool Bold;
    public bool RichText;
    public bool Wrap;
    public TextAnchor Alignment;
    /// <summary>
    /// Multiplies the height of each line; zero or less counts as 1.
    /// </summary>
    public float LineSpacing;
}

/// <summary>
/// Lays a (rich) text out into glyph quads inside a rectangle: tags for colour, bold, size and inline sprites,
/// word wrapping, alignment. Buffers are kept and reused, so laying out again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextGlyph> _glyphs = new();
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// Stack of the colours to return to: an opening tag pushes the colour it replaces, the closing
    /// tag pops it.
    /// </summary>
    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();

    /// <summary>
    /// The live list, not a copy: corner edits last until the next Parse clears it, which
    /// MeasureUnwrapped also does.
    /// </summary>
    public List<TextGlyph> Glyphs => _glyphs;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Makes room for this many glyphs on one line now, so the first layout of a short text allocates nothing.</summary>
    public void Reserve(int glyphs)
    {
        // Only ever grows, because List throws when its capacity is set below its count.
        if (_glyphs.Capacity < glyphs) _glyphs.Capacity = glyphs;
        if (_lines.Capacity < 1) _lines.Capacity = 1;
    }

    /// <summary>Lays the text out in the rectangle (wrapping at its width when asked).</summary>
    public void Layout(string text, in TextStyle style, UiRect rect, IFontMetrics metrics)
    {
        Parse(text, style, metrics);
        BreakLines(style, rect.Width, metrics);
        Place(style, rect, metrics);
    }

    /// <summary>The width the text needs without wrapping (its widest line).</summary>
    public float MeasureUnwrapped(string text, in TextStyle style, IFontMetrics metrics)
    {
        // Works on a copy because the style comes in read-only. Height keeps its value from the
        // last Layout, since only Place sets it.
        var s = style;
        s.Wrap = false;
        Parse(text, s, metrics);
        BreakLines(s, float.PositiveInfinity, metrics);
        return Width;
    }

    // ---- parsing ------------------------------------------------------------------------------

    private void Parse(string text, in TextStyle style, IFontMetrics metrics)
    {
        _glyphs.Clear();
        _colors.Clear();
        _sizes.Clear();
        var color = style.Color;
        var size = style.FontSize;
        // A depth, not a flag, so that nested bold tags stay bold until the outermost one closes.
        var bold = 0;
        var span = text.AsSpan();
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            // When TryTag refuses, the "<" falls through and is drawn as an ordinary character, so
            // "a < b" stays readable. A refusal leaves colour, size and depth unchanged.
            if (c == '<' && style.RichText && TryTag(span, i, style, ref color, ref size, ref bold, metrics, out var end))
            {
                i = end;
                continue;
            }
            // Dropped so that "\r\n" gives one line break, made by the "\n" alone.
            if (c == '\r') continue;
            AddChar(c, color, size, bold > 0 || style.Bold, metrics);
        }
    }

    private void AddChar(int codepoint, Color color, float size, bool bold, IFontMetrics metrics)
    {
        // Whitespace and line breaks stay in the list as invisible glyphs, since line breaking and
        // indices rely on them.
        var whitespace = codepoint is ' ' or '\n' or '\t' or '\u00A0';
        _glyphs.Add(new TextGlyph
        {
            Codepoint = codepoint, Color = color, Size = size, Bold = bold, Visible = !whitespace,
            CharIndex = _glyphs.Count,
            Advance = codepoint == '\n' ? 0 : codepoint == '\t' ? metrics.Advance(' ', size, bold) * 4 : metrics.Advance(codepoint, size, bold),
        });
    }

    /// <summary>
    /// Tries to read a tag at the "&lt;" at start. On success it updates the running style or adds
    /// a sprite glyph, and end is the index of the "&gt;", from which Parse goes on. Names ignore
    /// case, and spaces around them are allowed.
    /// </summary>
    private bool TryTag(ReadOnlySpan<char> text, int start, in TextStyle style, ref Color color, ref float size, ref int bold,
        IFontMetrics metrics, out int end)
    {
        end = text[start..].IndexOf('>');
        if (end < 0) return false;
        // IndexOf counted from start; this makes it an index into the whole text.
        end += start;
        var tag = text[(start + 1)..end].Trim();
        var closing = tag.Length > 0 && tag[0] == '/';
        if (closing) tag = tag[1..].Trim();
        var eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(eq + 1)..].Trim());

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            if (eq >= 0) return false;
            // Held at zero, so a stray closing tag cannot cancel a later opening one.
            bold = closing ? Math.Max(0, bold - 1) : bold + 1;
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                color = Pop(_colors, style.Color);
                return true;
            }
            // The value is checked before the push, so a bad colour leaves the stack as it was.
            if (!TryColor(value, out var c)) return false;
            _colors.Add(color);
            color = c;
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                size = Pop(_sizes, style.FontSize);
                return true;
            }
            if (!TrySize(value, style.FontSize, out var s)) return false;
            _sizes.Add(size);
            size = s;
            return true;
        }
        // A prefix test, because the name is cut at the first "=": for <sprite name="x"> it is
        // "sprite name".
        if (!closing && name.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
            return TrySprite(tag, color, size, bold > 0 || style.Bold);
        return false;
    }

    private bool TrySprite(ReadOnlySpan<char> tag, Color color, float size, bool bold)
    {
        // <sprite name="x">, <sprite="x"> or <sprite=x>
        var at = tag.IndexOf("name=", StringComparison.OrdinalIgnoreCase);
        ReadOnlySpan<char> name;
        if (at >= 0) name = tag[(at + 5)..];
        else
        {
            var eq = tag.IndexOf('=');
            if (eq < 0) return false;
            name = tag[(eq + 1)..];
        }
        name = Unquote(name.Trim());
        var space = name.IndexOf(' ');
        if (space >= 0) name = name[..space];
        if (name.IsEmpty) return false;
        // An unknown sprite still takes a square of room and its tag is not shown as text; it is
        // only marked invisible.
        var sprite = SpriteLibrary.Current.Find(name);
        var aspect = 1f;
        if (sprite is not null)
        {
            var s = sprite.Size;
            // Keeps the sprite's proportions: 64 by 32 at size 30 gives an advance of 60. A size
            // of zero on either axis keeps the aspect of 1 and avoids dividing by zero.
            if (s.X > 0 && s.Y > 0) aspect = s.X / s.Y;
        }
        // White keeps the sprite's own colours, while the text's alpha lets it fade with the
        // label.
        _glyphs.Add(new TextGlyph
        {
            Codepoint = 0, Sprite = sprite, Color = Color.White.WithAlpha(color.A), Size = size, Bold = bold,
            Visible = sprite is not null, CharIndex = _glyphs.Count, Advance = size * aspect,
        });
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        // The length test keeps a lone quote mark from being taken as both the opening and the
        // closing one.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }

    private static T Pop<T>(List<T> stack, T fallback)
    {
        if (stack.Count == 0) return fallback;
        var v = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return v;
    }

    internal static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length != 6 && hex.Length != 8) ||
                !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits get an opaque alpha: #FF8000 becomes FF8000FF, so red 1, green 128/255,
            // blue 0, alpha 1.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        if (s.Equals("white", StringComparison.OrdinalIgnoreCase)) color = Color.White;
        else if (s.Equals("black", StringComparison.OrdinalIgnoreCase)) color = Color.Black;
        else if (s.Equals("red", StringComparison.OrdinalIgnoreCase)) color = Color.Red;
        else if (s.Equals("green", StringComparison.OrdinalIgnoreCase)) color = Color.Green;
        else if (s.Equals("blue", StringComparison.OrdinalIgnoreCase)) color = Color.Blue;
        else if (s.Equals("yellow", StringComparison.OrdinalIgnoreCase)) color = Color.Yellow;
        else return false;
        return true;
    }

    private static bool TrySize(ReadOnlySpan<char> s, float baseSize, out float size)
    {
        size = baseSize;
        var percent = s.EndsWith("%");
        if (percent) s = s[..^1];
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0) return false;
        // Percent is of the label's base size, not the enclosing tag's: with a base of 40, 50%
        // gives 20 even inside another 50%.
        size = percent ? baseSize * v / 100f : v;
        return true;
    }

    // ---- lines ------------------------------------------------------------------------------

    private void BreakLines(in TextStyle style, float width, IFontMetrics metrics)
    {
        _lines.Clear();
        Width = 0;
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        var count = _glyphs.Count;
        var i = 0;
        while (i < count)
        {
            var g = _glyphs[i];
            if (g.Codepoint == '\n')
            {
                EndLine(lineStart, i + 1, style, metrics);
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                i++;
                continue;
            }
            var isSpace = g.Codepoint == ' ';
            // Spaces never start a wrap; they may hang past the edge. The small tolerance absorbs
            // rounding when a text just fits, and i > lineStart leaves at least one glyph on each
            // line, so a glyph wider than the rectangle cannot loop forever.
            if (style.Wrap && !isSpace && x + g.Advance > width + 0.001f && i > lineStart)
            {
                // Breaks after the last space, or inside the word when the line has none. With
                // advances of 10 and a width of 50, "aaa bbb" overflows at index 5 and breaks at
                // 4; the scan then goes back to 4 to measure the moved word again.
                var breakAt = lastSpace >= lineStart ? lastSpace + 1 : i;
                EndLine(lineStart, breakAt, style, metrics);
                lineStart = breakAt;
                x = 0;
                lastSpace = -1;
                i = breakAt;
                continue;
            }
            if (isSpace) lastSpace = i;
            x += g.Advance;
            i++;
        }
        // An empty text still gets one line, and a final line break opens an empty one, so both
        // have a height. The count of lines is tested before the last glyph is read, which keeps
        // an empty list from being indexed.
        if (lineStart < count || _lines.Count == 0 || _glyphs[count - 1].Codepoint == '\n') EndLine(lineStart, count, style, metrics);
    }

    private void EndLine(int first, int end, in TextStyle style, IFontMetrics metrics)
    {
        var width = 0f;
        var trimmed = 0f;
        var size = 0f;
        for (var k = first; k < end; k++)
        {
            var g = _glyphs[k];
            size = MathF.Max(size, g.Size);
            width += g.Advance;
            // Remembers the width up to the last glyph that is not a space or line break, so
            // trailing spaces do not shift centred or right-aligned lines.
            if (g.Codepoint != ' ' && g.Codepoint != '\n') trimmed = width;
        }
        if (size <= 0) size = style.FontSize;
        var spacing = style.LineSpacing > 0 ? style.LineSpacing : 1f;
        // The largest glyph sets the line's metrics. The baseline stays 0 until Place, which needs
        // the total height first.
        _lines.Add(new TextLine(first, end - first, trimmed, metrics.Ascent(size), metrics.Descent(size), 0,
            metrics.LineHeight(size) * spacing));
        Width = MathF.Max(Width, trimmed);
    }

    // ---- placing ----------------------------------------------------------------------------

    private void Place(in TextStyle style, UiRect rect, IFontMetrics metrics)
    {
        var total = 0f;
        for (var l = 0; l < _lines.Count; l++) total += _lines[l].Height;
        Height = total;
        // FromTop scales the spare height: 100 high with 40 of text and a factor of 0.5 starts 30
        // below the top. Text taller than the rectangle makes the spare height negative and spills
        // over its edges.
        var top = rect.YMax - (rect.Height - total) * style.Alignment.FromTop();
        var lineTop = top;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            // All glyphs of a line share this baseline, so smaller ones stand level with the
            // tallest.
            var baseline = lineTop - line.Ascent;
            _lines[l] = line with { Baseline = baseline };
            var x = rect.X + (rect.Width - line.Width) * style.Alignment.Horizontal();
            var end = line.FirstGlyph + line.GlyphCount;
            for (var k = line.FirstGlyph; k < end; k++)
            {
                var g = _glyphs[k];
                var ascent = metrics.Ascent(g.Size);
                var descent = metrics.Descent(g.Size);
                g.Line = l;
                g.Baseline = baseline;
                g.BottomLeft = new Vector2(x, baseline - descent);
                g.TopLeft = new Vector2(x, baseline + ascent);
                g.TopRight = new Vector2(x + g.Advance, baseline + ascent);
                g.BottomRight = new Vector2(x + g.Advance, baseline - descent);
                // TextGlyph is a struct, so the changed copy must be stored back.
                _glyphs[k] = g;
                x += g.Advance;
            }
            lineTop -= line.Height;
        }
    }
}
