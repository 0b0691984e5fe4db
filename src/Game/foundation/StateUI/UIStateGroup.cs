using Engine;

namespace Vantrel.Utils;

/// <summary>Pushes a state down to every state component on its object and below it.</summary>
public class UIStateGroup : Component, IUIState
{
    private List<IUIState>? items;

    public void SetState(IUIState.UIState state)
    {
        // Collected once: components added below later get no state from the group.
        items ??= UIStateCollector.Collect(SceneObject);
        for (var i = 0; i < items.Count; i++)
            if (!ReferenceEquals(items[i], this)) items[i].SetState(state);
    }

    protected override void OnDestroy()
    {
        items?.Clear();
        items = null;
    }
}
