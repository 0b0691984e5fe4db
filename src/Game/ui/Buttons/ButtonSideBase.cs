using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A side button of the HUD's left column: slides in and out, shrinks while pressed, ticks a haptic and raises <see cref="OnClicked"/>.</summary>
public class ButtonSideBase : BaseBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private const float SlideTime = 0.5f;

    public ButtonSideEvent OnClicked = new();
    [NotContent] private bool _shown;
    public RectTransform? AnimationTarget;
    public Vector2 AnimationHiddenPosition = new(-200f, 0f);
    public RectTransform? ScaleOnPress;
    public float scaleFactor = 0.93f;
    public float scaleTime = 0.15f;
    public bool m_Interactable = true;
    [NotContent] private List<IUIState>? uiStateComponenets;
    [NotContent] private Tween _animationTween;
    [NotContent] private Action? _deactivate;

    public bool IsShown => _shown;

    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }

    public void Show(bool animate)
    {
        if (!animate || AnimationTarget is null)
        {
            SceneObject.SetActive(true);
            _shown = true;
            StopSlide();
            // An unanimated show puts the body in place, or a button hidden by a slide-out would stay off screen.
            if (AnimationTarget is not null) AnimationTarget.AnchoredPosition = Vector2.Zero;
            return;
        }
        if (_shown) return;
        _shown = true;
        SceneObject.SetActive(true);
        StopSlide();
        _animationTween = AnimationTarget.AnchorPos(Vector2.Zero, SlideTime).SetEase(Ease.OutBack);
    }

    public void Hide(bool animate)
    {
        if (!animate || AnimationTarget is null)
        {
            _shown = false;
            SceneObject.SetActive(false);
            StopSlide();
            // An unanimated hide parks the body off screen, so the next animated show slides it in.
            if (AnimationTarget is not null) AnimationTarget.AnchoredPosition = AnimationHiddenPosition;
            return;
        }
        if (!_shown) return;
        _shown = false;
        StopSlide();
        _deactivate ??= Deactivate;
        _animationTween = AnimationTarget.AnchorPos(AnimationHiddenPosition, SlideTime).SetEase(Ease.InBack).OnComplete(_deactivate);
    }

    public virtual void OnPointerDown(PointerEventData data) => ScaleTo(scaleFactor);

    public virtual void OnPointerUp(PointerEventData data) => ScaleTo(1f);

    /// <summary>Only the primary pointer (the mouse's left button) clicks, and only while interactable.</summary>
    public virtual void OnPointerClick(PointerEventData data)
    {
        if (data.PointerId != 0 || !m_Interactable) return;
        OnClick();
    }

    /// <summary>The click as the pointer reports it; a member that acts on a click adds to it or to <see cref="Click"/>.</summary>
    public virtual void OnClick() => Click();

    public virtual void Click()
    {
        Haptics.Play(HapticPreset.MediumImpact);
        OnClicked.Invoke(this);
    }

    public void SetState(IUIState.UIState state)
    {
        uiStateComponenets ??= UIStateCollector.Collect(SceneObject);
        for (var i = 0; i < uiStateComponenets.Count; i++) uiStateComponenets[i].SetState(state);
    }

    protected override void OnDestroy()
    {
        StopSlide();
        uiStateComponenets?.Clear();
        if (ScaleOnPress is not null) Tweens.Kill(ScaleOnPress);
        OnClicked.RemoveAllListeners();
        base.OnDestroy();
    }

    private void Deactivate()
    {
        _animationTween = default;
        if (!IsDestroyed) SceneObject.SetActive(false);
    }

    private void StopSlide()
    {
        _animationTween.Kill();
        _animationTween = default;
    }

    private void ScaleTo(float scale)
    {
        if (ScaleOnPress is null) return;
        Tweens.Kill(ScaleOnPress);
        Tweens.Scale(ScaleOnPress, new Vector3(scale), scaleTime);
    }
}
