/*
 * Keeps the paid amount and the price of a marker and draws them as a fill and a remaining sum.
 * Setting Target or Value redraws at once and stops a running animation; AnimateValueTo lets the
 * shown price count through a tween, which is killed on destruction.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The marker's fill bar: what has been paid against the price, and the price still to pay.</summary>
public class MarkerProgress : Component
{
    public Image? imageProgress;
    public Price? price;
    private Tween _tween;
    private float _target = 1f;
    private float _value;
    private float _valueDisplay;

    public float Target
    {
        get => _target;
        set
        {
            // At least 1, because the fill divides by it; assigning Value then clamps the paid
            // amount to the new target.
            _target = MathF.Max(1f, value);
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            _tween.Kill();
            _value = Math.Clamp(value, 0f, _target);
            _valueDisplay = _value;
            Show(_value);
        }
    }

    public Color Color
    {
        get => price is null ? Color.White : price.Color;
        set
        {
            if (price is not null) price.Color = value;
        }
    }

    public void AnimateValueTo(float value, float time, float delay)
    {
        _valueDisplay = _value;
        // Value and the fill take the end amount and just the price is tweened: going from 20 to
        // 60 of 100, the fill shows 0.6 while the price counts from 80 to 40.
        _value = Math.Clamp(value, 0f, _target);
        _tween.Kill();
        _tween = Tweens.To(this, static p => p._valueDisplay, static (p, v) =>
            {
                p._valueDisplay = v;
                p.ShowDisplay();
            }, _value, time)
            .SetDelay(delay);
    }

    private void ShowDisplay()
    {
        if (imageProgress is not null) imageProgress.FillAmount = Math.Clamp(_value / _target, 0f, 1f);
        if (price is not null) price.Amount = _target - _valueDisplay;
    }

    private void Show(float value)
    {
        if (imageProgress is not null) imageProgress.FillAmount = Math.Clamp(value / _target, 0f, 1f);
        if (price is not null) price.Amount = _target - value;
    }

    protected override void OnDestroy() => _tween.Kill();
}
