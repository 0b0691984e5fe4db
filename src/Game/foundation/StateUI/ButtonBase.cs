using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>The game's button: shrinks while pressed, ticks a haptic on click, raises <see cref="OnClicked"/> with itself and pushes states down.</summary>
public class ButtonBase : BaseBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public ButtonBaseEvent OnClicked = new();

    public Text? Text;
    public Image? Background;
    public Image? Icon;
    public RectTransform? ScaleOnPress;
    public float scaleFactor = 0.93f;
    public float scaleTime = 0.15f;

    private Button? _button;
    private List<IUIState>? uiStateComponenets;
    private Action? _onClick;

    /// <summary>The toolkit button on the same object.</summary>
    public Button? Button => _button;

    public bool Interactable
    {
        get => _button is not null && _button.Interactable;
        set
        {
            if (_button is not null) _button.Interactable = value;
        }
    }

    // Replaces the base creation step, so the button keeps no cached rectangle.
    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is not null) return;
        _button = SceneObject.AddComponent<Button>();
        _button.Transition = SelectableTransition.None;
    }

    protected override void OnEnable() => _button?.OnClick.AddListener(_onClick ??= OnClick);

    protected override void OnDisable()
    {
        if (_onClick is not null) _button?.OnClick.RemoveListener(_onClick);
    }

    protected override void OnDestroy()
    {
        uiStateComponenets?.Clear();
        if (ScaleOnPress is not null) Tweens.Kill(ScaleOnPress);
        if (_onClick is not null) _button?.OnClick.RemoveListener(_onClick);
        OnClicked.RemoveAllListeners();
    }

    public virtual void OnPointerDown(PointerEventData data) => ScaleTo(scaleFactor);

    public virtual void OnPointerUp(PointerEventData data) => ScaleTo(1f);

    /// <summary>Runs when the toolkit button reports a click, so only while it is interactable.</summary>
    public virtual void OnClick()
    {
        Haptics.Play(HapticPreset.MediumImpact);
        OnClicked.Invoke(this);
    }

    public void SetState(IUIState.UIState state)
    {
        // Collected once, inactive ones included; never refreshed.
        uiStateComponenets ??= UIStateCollector.Collect(SceneObject);
        for (var i = 0; i < uiStateComponenets.Count; i++) uiStateComponenets[i].SetState(state);
    }

    private void ScaleTo(float scale)
    {
        if (ScaleOnPress is null) return;
        Tweens.Kill(ScaleOnPress);
        Tweens.Scale(ScaleOnPress, new Vector3(scale), scaleTime);
    }
}
