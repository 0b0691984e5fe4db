using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

using Engine.Core;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// A text label: font size, colour, alignment, wrapping and rich text (<c>&lt;color=#RRGGBB[AA]&gt;</c>,
/// <c>&lt;b&gt;</c>, <c>&lt;size=N&gt;</c>, <c>&lt;sprite name="..."&gt;</c>). It is laid out again only when something
/// changes; its glyph quads can be read and rewritten (curved text) and stay so until the next change.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [Field] private string text = "";
    [Field] private float fontSize = 36;
    [Field] private TextAnchor alignment = TextAnchor.UpperLeft;
    [Field] private bool wrap = true;
    [Field] private bool richText = true;
    [Field] private bool bold;
    [Field] private float lineSpacing = 1f;

    private readonly TextLayout _layout = new();
    private UiRect _laidOutRect;
    private bool _dirty = true;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _preferredHeightWidth = float.NaN;

    /// <summary>The text, with its tags.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            Changed();
        }
    }

    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Changed(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Changed(); } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Changed(); } } }
    public bool Bold { get => bold; set { if (bold != value) { bold = value; Changed(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Changed(); } } }

    public override Color Color
    {
        get => base.Color;
        set
        {
            if (base.Color == value) return;
            base.Color = value;
            Changed();
        }
    }

    /// <summary>True when a property or the rectangle changed since the glyphs were last laid out.</summary>
    public bool HavePropertiesChanged => _dirty || RectTransform.Rect != _laidOutRect;

    /// <summary>The glyphs (after <see cref="ForceMeshUpdate"/> or a frame); their corners may be rewritten.</summary>
    public Span<TextGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            return CollectionsMarshal.AsSpan(_layout.Glyphs);
        }
    }

    public int CharacterCount { get { EnsureLayout(); return _layout.Glyphs.Count; } }
    public int LineCount { get { EnsureLayout(); return _layout.Lines.Count; } }
    public TextLine GetLine(int index) { EnsureLayout(); return _layout.Lines[index]; }

    /// <summary>The box of the visible glyphs in local space (empty at the rectangle's centre without any).</summary>
    public UiRect TextBounds
    {
        get
        {
            EnsureLayout();
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var g in _layout.Glyphs)
            {
                if (!g.Visible) continue;
                min = Vector2.Min(min, Vector2.Min(g.BottomLeft, g.TopLeft));
                max = Vector2.Max(max, Vector2.Max(g.TopRight, g.BottomRight));
            }
            if (min.X > max.X) return new UiRect(RectTransform.Rect.Center.X, RectTransform.Rect.Center.Y, 0, 0);
            return UiRect.MinMax(min, max);
        }
    }

    /// <summary>Makes room for a text of this many characters, for labels first shown in play (pooled rows, counters).</summary>
    public void Reserve(int characters) => _layout.Reserve(characters);

    /// <summary>Lays the glyphs out again now, dropping any rewritten corners.</summary>
    public void ForceMeshUpdate()
    {
        var rect = RectTransform.Rect;
        _layout.Layout(text, Style(), rect, UiSystem.Current.FontMetrics);
        _laidOutRect = rect;
        _dirty = false;
    }

    /// <summary>Lays out when something changed; keeps rewritten corners otherwise.</summary>
    public void EnsureLayout()
    {
        if (HavePropertiesChanged) ForceMeshUpdate();
    }

    protected internal override void Populate(UiPainter painter)
    {
        EnsureLayout();
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Visible) painter.DrawGlyph(g);
        }
    }

    private TextStyle Style() => new()
    {
        FontSize = fontSize, Color = base.Color, Bold = bold, RichText = richText, Wrap = wrap, Alignment = alignment,
        LineSpacing = lineSpacing,
    };

    private void Changed()
    {
        _dirty = true;
        _preferredWidth = -1;
        _preferredHeight = -1;
    }

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0)
            {
                _preferredWidth = _layout.MeasureUnwrapped(text, Style(), UiSystem.Current.FontMetrics);
                _dirty = true;
            }
            return _preferredWidth;
        }
    }

    /// <summary>The height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var width = RectTransform.Rect.Width;
            if (_preferredHeight < 0 || width != _preferredHeightWidth)
            {
                EnsureLayout();
                _preferredHeight = _layout.Height;
                _preferredHeightWidth = width;
            }
            return _preferredHeight;
        }
    }
}
