namespace Engine.UI;

using Engine.Rendering;

/// <summary>A stand-in font where every glyph is as wide as the others: used when no metrics file is found.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    /// <summary>Advance of every glyph as a fraction of the font size.</summary>
    public float AdvanceRatio { get; init; } = 0.55f;

    public float Ascent(float size) => size * 0.8f;
    public float Descent(float size) => size * 0.2f;
    public float LineHeight(float size) => size * 1.2f;
    public float Advance(int codepoint, float size, bool bold = false) => size * AdvanceRatio * (bold ? 1.1f : 1f);

    public float MeasureWidth(string text, float size, bool bold = false) => text.Length * Advance(' ', size, bold);
}
