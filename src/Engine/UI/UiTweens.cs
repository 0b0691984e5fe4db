using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Scene;
using Engine.Tweening;

/// <summary>Tweens of UI values. Each tween's target is the component it changes, so <c>Tweens.Kill(component)</c> stops it.</summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position to <paramref name="end"/>.</summary>
    public static Tween AnchorPos(this RectTransform rect, Vector2 end, float duration)
        => Tweens.To(rect, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, end, duration);

    /// <summary>Moves the anchored position's x to <paramref name="end"/>, leaving y free.</summary>
    public static Tween AnchorPosX(this RectTransform rect, float end, float duration)
        => Tweens.To(rect, static r => r.AnchoredPosition.X, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { X = v }, end, duration);

    /// <summary>Moves the anchored position's y to <paramref name="end"/>, leaving x free.</summary>
    public static Tween AnchorPosY(this RectTransform rect, float end, float duration)
        => Tweens.To(rect, static r => r.AnchoredPosition.Y, static (r, v) => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, end, duration);

    /// <summary>Blends an image's or a text's colour (alpha included) to <paramref name="end"/>.</summary>
    public static Tween ColorTo(this Graphic graphic, Color end, float duration)
        => Tweens.To(graphic, static g => g.Color, static (g, c) => g.Color = c, end, duration);

    /// <summary>Fades an image's or a text's alpha to <paramref name="alpha"/>, keeping its red, green and blue.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration)
        => Tweens.To(graphic, static g => g.Color.A, static (g, a) => g.Color = g.Color.WithAlpha(a), alpha, duration);

    /// <summary>Fades a canvas group's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration)
        => Tweens.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, alpha, duration);

    /// <summary>Runs a filled image's fill amount to <paramref name="amount"/>.</summary>
    public static Tween FillTo(this Image image, float amount, float duration)
        => Tweens.To(image, static i => i.FillAmount, static (i, a) => i.FillAmount = a, amount, duration);
}
