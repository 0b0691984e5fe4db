/*
 * Supplies the circle that TextOnCurve bends its glyphs along. The base asks in LateUpdate whether
 * the settings changed, and on a rebuild requests one matrix per visible glyph. A glyph's place
 * along the text's width becomes an angle, and its line index picks the radius.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>Lays a label's letters on an arc of a circle; later lines sit on smaller circles.</summary>
public class TextOnCircle : TextOnCurve
{
    public float m_radius = 10f;
    public float m_arcDegrees = 90f;
    public float m_angularOffset = -90f;
    public int m_maxDegreesPerLetter = 360;

    [NotContent] private float m_oldRadius = float.MaxValue;
    [NotContent] private float m_oldArcDegrees = float.MaxValue;
    [NotContent] private float m_oldAngularOffset = float.MaxValue;
    [NotContent] private float m_oldMaxDegreesPerLetter = float.MaxValue;

    /// <summary>
    /// The call also stores the current values, so a second call without an edit returns false.
    /// </summary>
    protected override bool ParametersHaveChanged()
    {
        var changed = m_radius != m_oldRadius || m_arcDegrees != m_oldArcDegrees || m_angularOffset != m_oldAngularOffset
            || m_maxDegreesPerLetter != m_oldMaxDegreesPerLetter;
        m_oldRadius = m_radius;
        m_oldArcDegrees = m_arcDegrees;
        m_oldAngularOffset = m_angularOffset;
        m_oldMaxDegreesPerLetter = m_maxDegreesPerLetter;
        return changed;
    }

    protected override Matrix4x4 ComputeTransformationMatrix(Vector3 charMidBaselinePos, float zeroToOnePos, Text textInfo, int charIdx)
    {
        var lines = Math.Max(1, textInfo.LineCount);
        var letters = textInfo.CharacterCount / lines;
        // Short text gets a narrower arc: 10 letters on one line at 5 degrees each span 50, not
        // 90.
        var arc = MathF.Min(m_arcDegrees, (float)m_maxDegreesPerLetter * letters);
        // Position 0.5 lands on the offset; the default offset with a 90-degree arc runs from -135
        // to -45 degrees.
        var angle = (m_angularOffset + (zeroToOnePos - 0.5f) * arc) * MathF.PI / 180f;
        var x = MathF.Cos(angle);
        var y = MathF.Sin(angle);
        var firstLine = textInfo.LineCount > 0 ? textInfo.GetLine(0) : default;
        var line = textInfo.Glyphs[charIdx].Line;
        var radius = m_radius - firstLine.Ascent * line;
        // At -90 degrees the turn is 0, so the letter at the top stands upright.
        var turn = -MathF.Atan2(y, x) - MathF.PI / 2f;
        return Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(x * radius, -y * radius, 0f);
    }
}
