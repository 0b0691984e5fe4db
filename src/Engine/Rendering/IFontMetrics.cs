namespace Engine.Rendering;

/// <summary>Sizes of the game's font, in pixels at a given font size.</summary>
public interface IFontMetrics
{
    float Ascent(float size);
    float Descent(float size);
    float LineHeight(float size);
    float Advance(int codepoint, float size, bool bold = false);
    float MeasureWidth(string text, float size, bool bold = false);
}
