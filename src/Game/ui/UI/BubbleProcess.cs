/*
 * Runs a bubble that turns to the main camera in LateUpdate, pops in and out by scaling, and shows
 * progress as an image fill. Init puts it in the hidden, empty state; after that SetActive starts
 * the pops and Animate moves the fill through ProcessPercent. The pop acts on the Transform, while
 * the fill has its own handle in progressTween, and _shown holds the last requested state rather
 * than what is on screen.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>A station's work-in-progress bubble: the product's icon, a fill from empty to full, and an optional counter.</summary>
public class BubbleProcess : Component
{
    public const float PopTime = 0.3f;

    public Image? imageProgress;
    public Image? icon;
    public SceneObject? resources;
    public Text? resourcesText;
    private bool _shown;
    private Vector3 _targetScale = new(0.01f);
    private Tween progressTween;
    private Camera? MainCamera;
    private float _processPercent;

    private Action? _onHidden;

    public float ProcessPercent
    {
        get => _processPercent;
        set
        {
            _processPercent = Math.Clamp(value, 0f, 1f);
            if (imageProgress is not null) imageProgress.FillAmount = _processPercent;
        }
    }

    public void Init(ProductDef? productDef)
    {
        if (icon is not null) icon.OverrideSprite = productDef?.Icon;
        MainCamera = Camera.Main;
        _shown = false;
        SceneObject.SetActive(false);
        _targetScale = new Vector3(0.01f);
        ProcessPercent = 0f;
        resources?.SetActive(false);
        SetResources(-1, -1);
    }

    public void Animate(float from, float to, float time)
    {
        progressTween.Kill();
        // The tween gets only a getter and an end value, so the start has to be written into the
        // property first.
        ProcessPercent = from;
        progressTween = Tweens.To(this, static b => b.ProcessPercent, static (b, v) => b.ProcessPercent = v, to, time)
            .SetEase(Ease.Linear)
            .SetId(Transform);
    }

    public void SetResources(int count, int max)
    {
        // A capacity of zero or less means there is no counter; Init passes -1 to hide it.
        if (max <= 0)
        {
            resources?.SetActive(false);
            return;
        }
        resources?.SetActive(true);
        if (resourcesText is not null) resourcesText.Value = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", count, max);
    }

    public void SetActive(bool active, float delay)
    {
        // A repeated request is dropped, so it does not restart a pop under way.
        if (!this.IsAlive() || active == _shown) return;
        _shown = active;
        Tweens.Kill(Transform);
        if (active)
        {
            SceneObject.SetActive(true);
            Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(Transform, _targetScale, PopTime).SetEase(Ease.OutElastic).SetDelay(delay);
            return;
        }
        progressTween.Kill();
        _onHidden ??= OnHidden;
        // The object stays active while it shrinks; OnHidden switches it off at the end.
        Tweens.Scale(Transform, 0f, PopTime).SetEase(Ease.InBack).SetDelay(delay).OnComplete(_onHidden);
    }

    protected override void LateUpdate()
    {
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (!MainCamera.IsAlive()) return;
        CameraFacing.Face(Transform, MainCamera!);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(Transform);
        progressTween.Kill();
    }

    private void OnHidden()
    {
        Transform.LocalScale = _targetScale;
        SceneObject.SetActive(false);
    }
}
