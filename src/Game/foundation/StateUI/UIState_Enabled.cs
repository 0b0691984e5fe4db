/*
 * Turns a requested state into one enabled flag and writes it to the listed components, skipping
 * null or destroyed entries. The first row matching the state decides.
 */
using Engine;

namespace Vantrel.Utils;

/// <summary>Switches components on or off per state.</summary>
public class UIState_Enabled : Component, IUIState
{
    /// <summary>A state row: whether the components are enabled.</summary>
    [Serializable]
    public class StateEnabled
    {
        public IUIState.UIState State;
        public bool enabled = true;
    }

    public Component?[]? Behaviours;
    [NotContent] public StateEnabled? StateDefault;
    public List<StateEnabled> States = new();

    public void SetState(IUIState.UIState state)
    {
        if (Behaviours is null || Behaviours.Length == 0) return;
        // Resolved on the first call that has components and then kept, so later changes to which
        // row is DEFAULT go unnoticed; without such a row, unmatched states enable.
        StateDefault ??= UIStateRows.Find(States, IUIState.UIState.DEFAULT, r => r.State) ?? new StateEnabled { enabled = true };
        var row = UIStateRows.Find(States, state, r => r.State) ?? StateDefault;
        foreach (var behaviour in Behaviours)
            if (behaviour.IsAlive()) behaviour!.Enabled = row.enabled;
    }
}
