using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The election area: shown while the player has not voted at the current level; stepping in opens the election.</summary>
public class StationChangePlayerDialog : Component
{
    public StationActivationArea? _activationArea;

    protected override void Update()
    {
        var level = ControllerGame.Level;
        if (_activationArea is null || level?.Progression is not { } progression || level.ResourceXp is not { } xp) return;
        if (progression.GetProgressionLevel(xp.AmountInt) is not { } reached) return;
        var show = level.Stats.Get(Stats.StatType.ELECTION) < reached.Level;
        var area = _activationArea.SceneObject;
        if (show == area.ActiveSelf) return;
        area.SetActive(show);
        if (show) _activationArea.SetActivationState(false);
    }

    /// <summary>Bound in the world scene to the area: true opens (or shows again) the election, false hides it.</summary>
    public void HandleDialog(bool active)
    {
        var view = Controller.DialogView;
        if (view is null) return;
        if (active)
        {
            var dialog = view.GetDialog<DialogPlayerChange>()
                ?? view.AddDialog<DialogPlayerChange>(static d => d.Init(ControllerGame.Level?.PlayerCollection));
            if (dialog is null) return;
            dialog.Show();
            _activationArea?.SetActivationState(false);
        }
        else
        {
            view.GetDialog<DialogPlayerChange>()?.Hide();
        }
    }
}
