using Engine;

namespace Vantrel.Utils;

/// <summary>Shows or hides its own object per state.</summary>
public class UIState_Object : Component, IUIState
{
    /// <summary>A state row: whether the object is active.</summary>
    [Serializable]
    public class StateEnabled
    {
        public IUIState.UIState State;
        public bool active = true;
    }

    [NotContent] public StateEnabled? StateDefault;
    public List<StateEnabled> States = new();

    public void SetState(IUIState.UIState state)
    {
        StateDefault ??= UIStateRows.Find(States, IUIState.UIState.DEFAULT, r => r.State) ?? new StateEnabled { active = true };
        var row = UIStateRows.Find(States, state, r => r.State) ?? StateDefault;
        SceneObject.SetActive(row.active);
    }
}
