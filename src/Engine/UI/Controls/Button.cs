namespace Engine.UI;

using Engine.Core;
using Engine.Events;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released on it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Field] private GameEvent onClick = new();

    public GameEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
