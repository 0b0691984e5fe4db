/*
 * Carries a dialog through its states together with its host. DialogView sets dialogView and runs
 * the caller's delegate, which is expected to call Init; that lists the dialog as CLOSED, and the
 * host then calls Show. Hide ends in Destroy, which unlists the dialog and lets the host rescan
 * before the base class finishes the teardown.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel;

/// <summary>
/// The pooled base of every dialog: CLOSED → OPENING → OPEN → CLOSING → CLOSED, then back to the pool.
/// Animated dialogs override <see cref="Show"/>/<see cref="Hide"/> to run the start step, wait, then the end step.
/// </summary>
public abstract class DialogBase : PoolableUI
{
    public bool isModal = true;
    public CanvasGroup? canvasGroup;
    public float shadeOpacity = 0.5f;

    private DialogState state = DialogState.CLOSED;
    internal IDialogView? dialogView;

    public float ShadeOpacity { get => shadeOpacity; set => shadeOpacity = value; }

    public DialogState State => state;

    public bool IsDialogViewVisible => dialogView is not null && dialogView.IsVisible;

    /// <summary>
    /// An override must still reach this code: the host's immediate Clear loops until its list is
    /// empty, and the removal here is what shortens it.
    /// </summary>
    public override void Destroy()
    {
        state = DialogState.CLOSED;
        KillRectTweens();
        if (dialogView is { } host)
        {
            host.OnRemoveDialog(this);
            dialogView = null;
        }
        if (canvasGroup is not null) Tweens.Kill(canvasGroup);
        SceneObject.SetActive(false);
        base.Destroy();
    }

    public virtual void Init()
    {
        state = DialogState.CLOSED;
        SceneObject.SetActive(false);
        // The host may call Show before this returns, so an override should finish its setup
        // before calling the base.
        dialogView?.OnInitDialog(this);
    }

    public virtual void OnVisibilityChange(bool visible)
    {
    }

    public virtual void OnMovedToFront()
    {
    }

    public virtual void OnMovedToBack()
    {
    }

    public virtual bool OnBackPress()
    {
        Hide();
        // True ends the host's search; false offers the press to the next open dialog further
        // back.
        return true;
    }

    public virtual void OnShadeClick() => Hide();

    public virtual void OnShadePress(PointerEventData data)
    {
    }

    public virtual void Show()
    {
        OnShowStart();
        OnShowEnd();
    }

    protected virtual void OnShowStart()
    {
        if (canvasGroup is not null) canvasGroup.Interactable = false;
        SceneObject.SetActive(true);
        // Must precede UpdateVisibility, which shows the first CLOSED dialog it finds and would
        // otherwise call Show on this one again without end.
        state = DialogState.OPENING;
        dialogView?.UpdateVisibility();
    }

    protected virtual void OnShowEnd()
    {
        if (canvasGroup is not null) canvasGroup.Interactable = true;
        state = DialogState.OPEN;
    }

    public virtual void Hide()
    {
        // Calls while opening, closing or still waiting are ignored, so the hide steps cannot run
        // twice.
        if (state != DialogState.OPEN) return;
        KillRectTweens();
        OnHideStart();
        OnHideEnd();
    }

    protected virtual void OnHideStart()
    {
        if (canvasGroup is not null) canvasGroup.Interactable = false;
        state = DialogState.CLOSING;
    }

    protected virtual void OnHideEnd()
    {
        state = DialogState.CLOSED;
        Destroy();
    }

    public void Center()
    {
        if (Transform is RectTransform rect) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <summary>Makes the dialog cover its parent.</summary>
    public void SetSizeStretched()
    {
        if (Transform is not RectTransform rect) return;
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    private void KillRectTweens()
    {
        if (rectTransform is not null) Tweens.Kill(rectTransform);
    }
}
