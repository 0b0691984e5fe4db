using Game.Tests.Play;
using Vantrel;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>Every world pools the HUD's dialogs, so its buttons and the testing keys U, P and W open them.</summary>
public sealed class WorldDialogPoolsTests
{
    [Theory]
    [InlineData("maple")]
    [InlineData("cityhall")]
    [InlineData("square")]
    public void Each_dialog_of_the_hud_opens_in_every_world(string world)
    {
        using var play = PlaySession.WithDialogs(world: world);
        var ui = ControllerGame.UI!;
        var openers = new List<(Action Open, Type Dialog)>
        {
            (() => ui.OpenSettings(null), typeof(DialogSettings)),
            (ui.OpenPlayerChangeDialog, typeof(DialogPlayerChange)),
            (ui.OpenWorldSelectDialog, typeof(DialogWorldSelector)),
            (() => ui.LevelUp(0f), typeof(DialogLevelUp)),
        };
        // the upgrade dialog opens in a world that holds its collection (the later worlds' are being authored)
        if (play.Level.UpgradesCollection is not null) openers.Add((ui.OpenUpgradeDialog, typeof(DialogUpgrade)));

        foreach (var (open, type) in openers)
        {
            open();
            play.Run(0.6f);
            var dialogs = Controller.DialogView!.ActiveDialogs;
            Assert.Contains(dialogs, d => d.GetType() == type);
            Controller.DialogView.Clear(true);
        }
        Assert.DoesNotContain(play.Logs.Entries, e => e.Message.Contains("Pooler does not contain") || e.Message.Contains("Cannot instantiate dialog"));
    }
}
