using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A side button of the HUD's left column: slides in from <see cref="AnimationHiddenPosition"/> and out again.</summary>
public class ButtonSideBase : ButtonBase
{
    private const float SlideTime = 0.5f;

    public Vector2 AnimationHiddenPosition = new(-200f, 0f);
    public RectTransform? AnimationTarget;
    private bool _shown = true;
    private Tween _slide;

    public bool IsShown => _shown;

    public void Show(bool animate)
    {
        var wasShown = _shown && SceneObject.ActiveSelf;
        _shown = true;
        SceneObject.SetActive(true);
        _slide.Kill();
        if (AnimationTarget is null) return;
        if (!animate || wasShown) { AnimationTarget.AnchoredPosition = Vector2.Zero; return; }
        AnimationTarget.AnchoredPosition = AnimationHiddenPosition;
        _slide = AnimationTarget.AnchorPos(Vector2.Zero, SlideTime).SetEase(Ease.OutBack);
    }

    public void Hide(bool animate)
    {
        _shown = false;
        _slide.Kill();
        if (!animate || AnimationTarget is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        var self = SceneObject;
        _slide = AnimationTarget.AnchorPos(AnimationHiddenPosition, SlideTime).SetEase(Ease.InBack).OnComplete(() => self.SetActive(false));
    }
}
