using Engine;

namespace Vantrel;

/// <summary>Hands clicks and presses on the modal shade to its dialog host.</summary>
public class DialogShade : Component, IPointerClickHandler, IPointerDownHandler
{
    public DialogView? view;

    public void OnPointerClick(PointerEventData data) => view?.OnShadeClick();

    public void OnPointerDown(PointerEventData data) => view?.OnShadePress(data);
}
