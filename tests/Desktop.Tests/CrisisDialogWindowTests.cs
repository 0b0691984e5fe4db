using Engine;
using Vantrel;
using Vantrel.Desktop;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Desktop.Tests;

/// <summary>City Hall's tax rush in the window: its row on the HUD and its dialog with what is asked and what it pays.</summary>
[Collection(WindowCollection.Name)]
public sealed class CrisisDialogWindowTests
{
    private readonly WindowFixture _window;

    public CrisisDialogWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void The_tax_rush_opens_its_dialog_with_the_forms_asked_and_the_cash_paid_and_a_choice_closes_it()
    {
        _window.ClearScene();
        Program.Boot(_window.Runtime, WindowFixture.ContentRoot, "WorldCityHall");
        _window.Shoot(frames: 2);
        var content = ContentDatabase.Current!;
        var pools = new SceneObject("CrisisPools");
        pools.SetActive(false);
        var part = pools.AddComponent<PoolerPart>();
        foreach (var name in new[] { "DialogCrisis", "ResourceItem", "ResourceRewardItem", "QuestItem" })
            part.PoolDefinitions.Add(new PoolDefinition { templateObject = content.Template(name) });
        pools.SetActive(true);
        var rows = SceneObject.Instantiate(content.Template("QuestRows")!, SceneObject.FindFirst<GameUI>()!.Transform);
        var manager = rows.GetComponent<QuestManager>()!;
        manager.questCollection = (QuestCollection)content.Asset("quests/cityhall/Quests")!;
        manager.questCollection.Quests[0].Requirements = null;
        manager.questCollection.Quests.RemoveRange(1, 2);
        SceneObject.FindFirst<ControllerGame>()!.Init(new SaveData { Global = { WorldId = "cityhall" }, World = { Id = "cityhall", Xp = 60 } });

        RunUntil(() => Controller.DialogView!.GetDialog<DialogCrisis>() is { State: DialogState.OPEN }, 4f);
        Assert.Equal("Tax Deadline Rush!", manager.Items.Single()._text!.Value);
        // a loaded world first looks at its next build, and the dialogs stay hidden while the camera is away
        RunUntil(() => ControllerGame.Tutorial is not { } focus || !(focus.IsTimedFocusRunning || focus.IsFocused()), 12f);
        var shot = _window.Shoot(frames: 20, path: ShotPath("crisis-tax-rush.png"));
        var dialog = Controller.DialogView!.GetDialog<DialogCrisis>()!;
        Assert.Equal("Tax Deadline Rush!", dialog.textTitle!.Value);
        Assert.Equal(new[] { "18", "800" }, dialog.items.Select(i => i.amount!.Value));
        var panel = ((RectTransform)dialog.Transform).GetScreenRect();
        var cream = PixelAssert.Count(shot, (int)panel.X, (int)panel.Y, (int)panel.XMax, (int)panel.YMax, c => PixelAssert.Distance(c, Color.FromHex("#F3E9D2")) < 0.1f);
        Assert.True(cream > panel.Width * panel.Height * 0.2f, $"the dialog's panel: {cream} pixels in {panel}");

        var choice = dialog.buttonChoices[0];
        Assert.Equal("On it!", choice.Text!.Value);
        choice.OnClicked.Invoke(choice);
        RunUntil(() => Controller.DialogView!.GetDialog<DialogCrisis>() is null, 2f);
        Assert.Null(Controller.DialogView!.GetDialog<DialogCrisis>());
        _window.Shoot(frames: 2, path: ShotPath("crisis-tax-rush-closed.png"));
    }

    private void RunUntil(Func<bool> done, float seconds)
    {
        var until = Time.Now + seconds;
        while (!done() && Time.Now < until) _window.Shoot(frames: 1);
    }

    private static string ShotPath(string file) => Path.Combine(AppContext.BaseDirectory, "shots", file);
}
