using Engine;
using Game.Tests.Play;
using Vantrel;
using Vantrel.Idle;

namespace Game.Tests.Upgrades;

/// <summary>A world played with its dialogs, and what the upgrade dialog shows of it, read as a player reads it.</summary>
public sealed class UpgradeShop : IDisposable
{
    public UpgradeShop(string world, float cash, params SaveStation[] stations)
    {
        var save = new SaveData { Global = { WorldId = world }, World = SaveDataWorld.CreateDefault(world) };
        save.World.IsNewWorld = false;
        save.World.Cash = cash;
        save.World.Stations = stations.ToList();
        Play = PlaySession.WithDialogs(save);
        Play.Run(0.5f);
    }

    public PlaySession Play { get; }

    public ResourceDef Cash => Play.Level.ResourceCash!;

    public DialogUpgrade? Dialog => Controller.DialogView!.GetDialog<DialogUpgrade>();

    /// <summary>Opens the dialog the way the HUD does and waits for its opening to end.</summary>
    public DialogUpgrade Open()
    {
        ControllerGame.UI!.OpenUpgradeDialog();
        var dialog = Dialog ?? throw new InvalidOperationException("no upgrade dialog opened");
        Play.RunUntil(() => dialog.State == DialogState.OPEN, 2f, "the dialog's opening");
        return dialog;
    }

    /// <summary>Closes the dialog by its close button and waits until the shade has gone.</summary>
    public void Close()
    {
        var dialog = Dialog ?? throw new InvalidOperationException("no upgrade dialog is open");
        Play.Tap((RectTransform)dialog.Transform.Find("Panel/Close")!);
        Play.RunUntil(() => Dialog is null, 1f, "the dialog's closing");
        Play.Run(0.5f);
    }

    /// <summary>The row of an upgradable (the player's row stands for the player's definition).</summary>
    public UpgradeItem Row(string assetPath)
    {
        var def = Play.Asset<UpgradableDef>(assetPath);
        foreach (var tab in Dialog!.tabs)
            foreach (var item in tab.Panel.items)
                if (item.AgentDefinition == def || item.StationUpgradeDefinition == def) return item;
        throw new InvalidOperationException($"no row for {assetPath}");
    }

    /// <summary>Shows the tab that holds the row, by a click on the tab, so the row can be clicked.</summary>
    public void ShowTabOf(UpgradeItem row)
    {
        foreach (var tab in Dialog!.tabs)
            if (tab.Panel.items.Contains(row) && !tab.Tab.Toggle!.IsOn) Play.Tap((RectTransform)tab.Tab.Transform);
        Play.Step(2);
    }

    /// <summary>Clicks a property's buy button with the mouse.</summary>
    public void Buy(UpgradePropertyItem property)
    {
        Play.Tap((RectTransform)property.buttonBuy!.Transform);
        Play.Step();
    }

    /// <summary>One line per property: "Title value gain price state reached/pips" (the gain "-" when hidden).</summary>
    public static string Describe(UpgradePropertyItem p)
    {
        var gain = p.textValueAdd!.SceneObject.ActiveSelf ? p.textValueAdd.Value : "-";
        var reached = p.pips.Count(pip => pip.Name.StartsWith("On", StringComparison.Ordinal));
        return $"{p.textTitle!.Value} {p.textValue!.Value} {gain} {p.buttonBuy!.Text!.Value} {p.ButtonState} {reached}/{p.pips.Count}";
    }

    public void Dispose() => Play.Dispose();
}
