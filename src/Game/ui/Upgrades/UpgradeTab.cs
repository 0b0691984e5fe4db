/*
 * Connects a toggle to one panel of the upgrade dialog: Init stores the dialog, definition and
 * panel, and later toggle changes are passed to the dialog together with this tab. Init has to run
 * before the panel's own Init, which reads TabDefinition for its colour and skips it while that is
 * null.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One tab of the upgrade dialog: its title, its dot and the toggle that shows its panel.</summary>
public class UpgradeTab : BaseBehaviour
{
    public Text? title;
    public Image? notification;
    public Image? background;
    public ToggleGroup? toggleGroup;
    [NotContent] private Toggle? _toggle;
    [NotContent] private DialogUpgrade? _dialog;
    [NotContent] private UpgradePanel? _panel;
    [NotContent] private UpgradesCollection.Tab? _tab;

    public Toggle? Toggle => _toggle;
    public UpgradePanel? Panel => _panel;
    public UpgradesCollection.Tab? TabDefinition => _tab;

    public void Init(DialogUpgrade dialog, UpgradesCollection.Tab tab, UpgradePanel panel)
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle is not null) _toggle.Group = toggleGroup;
        _dialog = dialog;
        _panel = panel;
        _tab = tab;
        if (title is not null) title.Value = tab.Title ?? "";
        if (background is not null) background.Color = tab.PanelColor;
    }

    public void SetNotification(bool active)
    {
        if (notification is not null) notification.Enabled = active;
    }

    /// <summary>Bound in the template to the toggle's value change.</summary>
    public void OnToggleChanged(bool on)
    {
        // Changes that arrive before Init or after the dialog is gone are ignored.
        if (_dialog.IsAlive()) _dialog!.OnToggleChanged(this, on);
    }

    protected override void OnDestroy()
    {
        // Drops the references so that a destroyed tab does not keep the dialog or panel
        // reachable.
        _tab = null;
        if (_toggle is not null) _toggle.Group = null;
        _dialog = null;
        _panel = null;
        base.OnDestroy();
    }
}
