/*
 * Keeps the track and knob images in step with the Toggle that Awake finds on the same object.
 * While enabled, it listens to the Toggle's OnValueChanged; each change reaches OnToggle, which
 * redraws the look and then raises OnToggled with this switch. Setting IsOn only writes to the
 * Toggle, so the look and the event follow from its notification. Pointer presses separately
 * shrink and restore ScaleOnPress.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A switch with a sliding knob: the track and knob show their on sprites while on, and the knob sits at the track's right end.</summary>
public class ToggleBase : BaseBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public ToggleBaseEvent OnToggled = new();
    public Image? back;
    public Image? handle;
    public Sprite? backOn;
    public Sprite? handleOn;
    public RectTransform? ScaleOnPress;
    public float scaleFactor = 0.93f;
    public float scaleTime = 0.15f;
    [NotContent] public CanvasGroup? CanvasGroup;
    [NotContent] public Toggle? Toggle;
    [NotContent] public object? Payload;

    [NotContent] private Action<bool>? _onToggle;

    public bool IsOn
    {
        // Reads false while there is no Toggle; a write is then dropped.
        get => Toggle is not null && Toggle.IsOn;
        set
        {
            if (Toggle is not null) Toggle.IsOn = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        CanvasGroup = GetComponent<CanvasGroup>();
        Toggle = GetComponent<Toggle>();
        // A switch authored on shows its on look from the start, not only after its first change.
        if (Toggle is not null) ShowLook(Toggle.IsOn);
    }

    protected override void OnEnable()
    {
        if (Toggle is null) return;
        _onToggle ??= OnToggle;
        // Removing before adding keeps a single subscription, so one change never raises OnToggled
        // twice.
        Toggle.OnValueChanged.RemoveListener(_onToggle);
        Toggle.OnValueChanged.AddListener(_onToggle);
    }

    protected override void OnDisable()
    {
        if (Toggle is not null && _onToggle is not null) Toggle.OnValueChanged.RemoveListener(_onToggle);
    }

    public void OnToggle(bool on)
    {
        ShowLook(on);
        OnToggled.Invoke(this);
    }

    private void ShowLook(bool on)
    {
        if (back is not null) back.OverrideSprite = on ? backOn : null;
        if (handle is not null)
        {
            handle.OverrideSprite = on ? handleOn : null;
            if (back is not null && handle.Transform is RectTransform knob)
            {
                var track = back.RectTransform.Rect;
                var w = knob.Rect.Width;
                // The knob sits half its width in from the track's edge: with a track from X = -50
                // of width 100 and a knob 40 wide, on gives -50 + 100 - 20 = 30 and off gives -50
                // + 20 = -30.
                knob.AnchoredPosition = new Vector2(on ? track.X + track.Width - w / 2f : track.X + w / 2f, 0f);
            }
        }
    }

    public virtual void OnPointerDown(PointerEventData data) => ScaleTo(scaleFactor);

    public virtual void OnPointerUp(PointerEventData data) => ScaleTo(1f);

    protected override void OnDestroy()
    {
        Payload = null;
        if (ScaleOnPress is not null) Tweens.Kill(ScaleOnPress);
        if (Toggle is not null && _onToggle is not null) Toggle.OnValueChanged.RemoveListener(_onToggle);
        OnToggled.RemoveAllListeners();
        base.OnDestroy();
    }

    private void ScaleTo(float scale)
    {
        if (ScaleOnPress is null) return;
        // A quick release replaces the press tween still under way, so the two never pull the
        // scale in opposite directions.
        Tweens.Kill(ScaleOnPress);
        Tweens.Scale(ScaleOnPress, new Vector3(scale), scaleTime);
    }
}
