/*
 * Colours a label from the first row matching the requested state, finding the label on its own
 * object when none is assigned.
 */
using Engine;

namespace Vantrel.Utils;

/// <summary>Sets a label's colour per state.</summary>
public class UIState_Text : BaseBehaviour, IUIState
{
    /// <summary>A state row: the label's colour.</summary>
    [Serializable]
    public class StateText
    {
        public IUIState.UIState State;
        public Color Color = Color.White;
    }

    [NotContent] public StateText? StateDefault;
    public List<StateText> States = new();
    public Text? item;

    public void SetState(IUIState.UIState state)
    {
        item ??= GetComponent<Text>();
        if (item is null) return;
        // Must run before the colour is written below: without a DEFAULT row, the label's colour
        // at this moment becomes the lasting fallback.
        StateDefault ??= UIStateRows.Find(States, IUIState.UIState.DEFAULT, r => r.State) ?? new StateText { Color = item.Color };
        var row = UIStateRows.Find(States, state, r => r.State) ?? StateDefault;
        item.Color = row.Color;
    }
}
