/*
 * Turns drawing calls into short strings appended to one list, so a test can compare what was
 * drawn, and in which order, with a plain list of expected strings. Nothing is painted: the canvas
 * claims to be a screen canvas and answers text measuring with fixed font metrics. Entries hold
 * just part of the arguments, so two calls that differ in colour, for instance, record the same
 * string.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>A canvas drawing that writes down what it was asked to draw.</summary>
internal sealed class RecordingCanvas : ICanvasDrawing
{
    public readonly List<string> Calls = new();

    public bool InWorld => false;
    public IFontMetrics Font { get; } = new FixedFontMetrics();
    public void SetWorldMatrix(Matrix4x4 canvasToWorld) => Calls.Add("world");
    public void FillRect(float x, float y, float width, float height, Color color) => Calls.Add($"rect {x},{y} {width}x{height}");
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) => Calls.Add("rounded");
    public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color color) => Calls.Add($"sprite {sprite.Name}");
    public void DrawSlicedSprite(Sprite sprite, float x, float y, float width, float height, Color color, float borderScale = 1) => Calls.Add("sliced");
    public void DrawFilledSprite(Sprite sprite, float x, float y, float width, float height, Color color, FillMethod method, int origin,
        float amount, bool clockwise = true) => Calls.Add($"filled {amount}");
    public void DrawText(string text, float x, float y, float size, Color color, bool bold = false) => Calls.Add("text");
    /// <summary>
    /// The cast to char keeps 16 bits, so a codepoint above U+FFFF is recorded as a different
    /// character.
    /// </summary>
    public void DrawGlyph(int codepoint, float x, float y, float size, Color color, float rotation = 0, bool bold = false) =>
        Calls.Add($"glyph {(char)codepoint} {x},{y} {size} {rotation}");
    public void PushClip(float x, float y, float width, float height) => Calls.Add("push");
    public void PopClip() => Calls.Add("pop");
    public void DrawWorldQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Sprite? sprite, Color color) => Calls.Add("quad");
}
