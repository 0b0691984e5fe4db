/*
 * Overwrites the target's anchored position with a sine swing while floating is on.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>Bobs an interface element along a direction, late in each frame.</summary>
public class FloatingUI : BaseBehaviour
{
    public RectTransform? target;
    public bool isFloating = true;
    public Vector2 Offset;
    public Vector2 Direction = new(1f, 0f);
    public float amplitude = 40f;
    public float freqency = 5f;
    [NotContent] public float time;

    protected override void LateUpdate()
    {
        if (!isFloating) return;
        // The factor runs from 0.5 to 1.5, so the default values swing x between 20 and 60, around
        // 40.
        if (target is not null) target.AnchoredPosition = amplitude * Direction * (1f + 0.5f * MathF.Sin(time * freqency));
        time += Time.Delta;
    }
}
