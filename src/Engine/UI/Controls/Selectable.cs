namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>How a control shows its state.</summary>
public enum SelectableTransition
{
    None = 0,
    ColorTint = 1,
}

/// <summary>What a control looks like it is doing.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 4,
}

/// <summary>
/// The base of the controls: an interactable flag (also switched off by canvas groups above), and a tint of its
/// target graphic for normal, highlighted, pressed and disabled (applied when drawing; the graphic's colour stays).
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Field] private bool interactable = true;
    [Field] private SelectableTransition transition = SelectableTransition.ColorTint;
    [Field] private Graphic? targetGraphic;
    [Field] private Color normalColor = Color.White;
    [Field] private Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    [Field] private Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [Field] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool _pressed;
    private bool _inside;

    public bool Interactable { get => interactable; set => interactable = value; }
    public SelectableTransition Transition { get => transition; set => transition = value; }

    /// <summary>The graphic tinted by state (the graphic on the same object when unset).</summary>
    public Graphic? TargetGraphic { get => targetGraphic ??= GetComponent<Graphic>(); set => targetGraphic = value; }

    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color HighlightedColor { get => highlightedColor; set => highlightedColor = value; }
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    /// <summary>Whether the control reacts: its own flag and every canvas group above allow it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _inside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData data) => _pressed = true;

    public virtual void OnPointerUp(PointerEventData data) => _pressed = false;

    public virtual void OnPointerEnter(PointerEventData data) => _inside = true;

    public virtual void OnPointerExit(PointerEventData data) => _inside = false;

    protected internal override void OnDisable()
    {
        _pressed = false;
        _inside = false;
        ApplyTint();
    }

    protected internal override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic is not { } g || g.IsDestroyed) return;
        g.StateTint = transition != SelectableTransition.ColorTint ? Color.White : State switch
        {
            SelectionState.Disabled => disabledColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Highlighted => highlightedColor,
            _ => normalColor,
        };
    }
}
