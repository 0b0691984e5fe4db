/*
 * Fades a tinted frame in and out through one canvas group and keeps its object inactive while
 * unused. Init hides it, Show tints and activates it, and Hide deactivates it once the fade-out
 * ends. The current fade is held in canvasTween, so Show and Hide kill the earlier one before
 * starting their own.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The tinted full-screen frame shown during crises.</summary>
public class Vignette : BaseBehaviour
{
    public const float SHOW_TIME = 0.5f;
    public const float HIDE_TIME = 0.3f;

    public List<Image>? images;
    public CanvasGroup? canvasGroup;
    [NotContent] public Tween canvasTween;

    private Action? _deactivate;

    public void Init() => SceneObject.SetActive(false);

    public void Destroy() => canvasTween.Kill();

    public void Show(Color color)
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        Engine.Diagnostics.Log.Info("Show vignette: " + (images is null ? "" : images.Count.ToString(System.Globalization.CultureInfo.CurrentCulture)));
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (images is not null)
            for (var i = 0; i < images.Count; i++)
                if (images[i] is { } image) image.Color = color;
        SceneObject.SetActive(true);
        // Besides an earlier fade-in, this stops a running hide, whose completion would deactivate
        // the frame just shown.
        canvasTween.Kill();
        if (canvasGroup is not null) canvasTween = canvasGroup.FadeTo(1f, SHOW_TIME);
    }

    public void Hide()
    {
        if (canvasGroup is null || !SceneObject.ActiveSelf) return;
        canvasTween.Kill();
        _deactivate ??= () => SceneObject.SetActive(false);
        canvasTween = canvasGroup.FadeTo(0f, HIDE_TIME).OnComplete(_deactivate);
    }

    protected override void OnDestroy()
    {
        canvasTween.Kill();
        base.OnDestroy();
    }
}
