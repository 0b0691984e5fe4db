/*
 * Decides each update whether the election area is visible, and opens or closes the player change
 * dialog on request. Update compares the recorded election with the level reached through
 * experience, while HandleDialog works on the dialog alone.
 */
using Engine;
using Vantrel;

namespace Vantrel.Idle;

/// <summary>The election area: shown while the last election is below the player's level; stepping in opens the election.</summary>
public class StationChangePlayerDialog : Component
{
    public StationActivationArea? _activationArea;

    [NotContent] private Action<DialogPlayerChange>? _init;

    protected override void Update()
    {
        if (!_activationArea.IsAlive()) return;
        var level = ControllerGame.Level;
        if (level?.Progression is not { } progression || level.ResourceXp is not { } xp) return;
        if (progression.GetProgressionLevel(xp.AmountInt) is not { } current) return;
        // With the last election at 2 and the player at level 3 the area shows; once the election
        // stands at 3 it hides.
        var show = level.Stats.Get(Stats.StatType.ELECTION) < current.Level;
        var area = _activationArea!.SceneObject;
        if (show == area.ActiveSelf) return;
        area.SetActive(show);
        // The area may still wear the active material from its last use, so it returns to the
        // passive one when shown.
        if (show) _activationArea.SetActivationState(false);
    }

    public void HandleDialog(bool active)
    {
        var view = Controller.DialogView;
        if (view is null) return;
        if (!active)
        {
            view.GetDialog<DialogPlayerChange>()?.Hide();
            return;
        }
        _init ??= static d => d.Init(ControllerGame.Level?.PlayerCollection);
        // An existing dialog is reused, and the init callback goes only to a newly added one.
        var dialog = view.GetDialog<DialogPlayerChange>() ?? view.AddDialog(_init);
        if (dialog is null) return;
        dialog.Show();
        if (_activationArea.IsAlive()) _activationArea!.SetActivationState(false);
    }
}
