/*
 * Regenerates the label's mesh when something changed, then moves the corners of its visible
 * glyphs in place. LateUpdate first measures the text's horizontal extent, then gives each glyph a
 * position from 0 to 1 across it. The subclass turns that position into a matrix, which Apply uses
 * on the four corners.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Bends the glyphs of the text label on its object along a curve, rebuilt whenever the text or the curve changes.</summary>
public abstract class TextOnCurve : Component
{
    [NotContent] public Text? m_TextComponent;
    [NotContent] public bool m_forceUpdate;

    protected override void Awake() => m_TextComponent = GetComponent<Text>();

    protected override void OnEnable() => m_forceUpdate = true;

    protected override void LateUpdate()
    {
        var text = m_TextComponent;
        if (!text.IsAlive()) return;
        // Asked before the early return, so the subclass refreshes its stored settings even when
        // the rebuild is forced.
        var parametersChanged = ParametersHaveChanged();
        if (!m_forceUpdate && !text!.HavePropertiesChanged && !parametersChanged) return;
        m_forceUpdate = false;
        // The bend overwrites glyph corners, so it has to start from a fresh layout or bends would
        // add up.
        text!.ForceMeshUpdate();
        var glyphs = text.Glyphs;
        if (glyphs.Length == 0) return;
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (!glyphs[i].Visible) continue;
            left = MathF.Min(left, MathF.Min(glyphs[i].BottomLeft.X, glyphs[i].TopLeft.X));
            right = MathF.Max(right, MathF.Max(glyphs[i].BottomRight.X, glyphs[i].TopRight.X));
        }
        var span = right - left;
        for (var i = 0; i < glyphs.Length; i++)
        {
            // The ref makes the corner writes reach the label's glyphs instead of a local copy.
            ref var g = ref glyphs[i];
            if (!g.Visible) continue;
            var mid = new Vector3((g.BottomLeft.X + g.TopRight.X) / 2f, g.Baseline, 0f);
            // With left -40 and right 60, a middle at 10 gives 0.5; zero-width text also takes
            // 0.5, avoiding a division by zero.
            var t = span > 0f ? (mid.X - left) / span : 0.5f;
            var m = ComputeTransformationMatrix(mid, t, text, i);
            g.BottomLeft = Apply(m, g.BottomLeft, mid);
            g.TopLeft = Apply(m, g.TopLeft, mid);
            g.TopRight = Apply(m, g.TopRight, mid);
            g.BottomRight = Apply(m, g.BottomRight, mid);
        }
    }

    private static Vector2 Apply(Matrix4x4 m, Vector2 corner, Vector3 mid)
    {
        // Corners are taken relative to the baseline middle, so the glyph rotates about that point
        // before the matrix moves it.
        var p = Vector3.Transform(new Vector3(corner.X - mid.X, corner.Y - mid.Y, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    protected abstract bool ParametersHaveChanged();

    protected abstract Matrix4x4 ComputeTransformationMatrix(Vector3 charMidBaselinePos, float zeroToOnePos, Text textInfo, int charIdx);
}
