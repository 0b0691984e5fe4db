/*
 * Opens the level-up, settings and election dialogs in a running session and works them through
 * taps at real screen positions. Experience or a HUD call opens a dialog, Open finds it by type,
 * and RunUntil waits for it to open or disappear. The checks then compare its texts and switches
 * with the controllers, statistics and save data behind them. Each test gets a session of its own,
 * which Dispose ends.
 */
using System.Numerics;
using Engine;
using Game.Tests.Play;
using Vantrel;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>The level-up and settings dialogs of World 1, opened and clicked as a player does.</summary>
public sealed class InterfaceDialogsTests : IDisposable
{
    private readonly PlaySession _play = PlaySession.WithDialogs();

    /// <summary>
    /// The tests read null as closed, so this serves both to fetch a dialog and to wait until it
    /// has gone.
    /// </summary>
    private T? Open<T>() where T : DialogBase => Controller.DialogView!.GetDialog<T>();

    /// <summary>
    /// Each row holds the experience to add, then the level, title and description expected. Level
    /// 2 needs 20, so 25 reaches it; the larger amounts pass several levels in one go, and the
    /// dialog must show the last one reached.
    /// </summary>
    public static TheoryData<float, string, string, string> Levels => new()
    {
        { 25f, "2", "CONGRATULATIONS!", "Donation box - rack and printer upgrades - more supporters" },
        { 110f, "4", "CONGRATULATIONS!", "Button press - desk and donation box upgrades" },
        { 400f, "7", "CITY HALL CALLS!", "The world map: Lindenport City Hall" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_new_level_opens_the_level_up_dialog_with_its_texts_and_shadows(float xp, string level, string title, string description)
    {
        _play.Run(0.5f);
        _play.Level.ResourceXp!.Add(xp, true, 0f);
        // Waits for the OPEN state and not just for the dialog to exist, since it is already
        // listed while still opening.
        _play.RunUntil(() => Open<DialogLevelUp>() is { State: DialogState.OPEN }, 5f, "the level-up dialog");
        var dialog = Open<DialogLevelUp>()!;

        Assert.Equal((level, title, title), (dialog.textLevel!.Value, dialog.textTitle!.Value, dialog.textTitleShadow!.Value));
        Assert.Equal(("You Leveled UP!", "You Leveled UP!"), (dialog.textSubtitle!.Value, dialog.textSubtitleShadow!.Value));
        Assert.Equal(("Unlocked", description), (dialog.textDescriptionTitle!.Value, dialog.textDescription!.Value));
        Assert.True(dialog.AnimatorShown);
    }

    [Fact]
    public void The_level_up_dialog_ignores_the_shade_closes_by_its_button_and_reports_itself_open_meanwhile()
    {
        _play.Run(0.5f);
        _play.Level.ResourceXp!.Add(25f, true, 0f);
        // Stops as soon as the dialog exists, before it has finished opening, so the time taken
        // next marks the start of the opening.
        _play.RunUntil(() => Open<DialogLevelUp>() is not null, 5f, "the level-up dialog");
        var opened = Time.Now;
        var stats = _play.Level.Stats;
        _play.RunUntil(() => stats.IsPassed(Stats.StateType.DIALOG_OPEN, "dialog_levelup", true), 1f, "the open statistic");
        // The statistic is due 0.5 s after the dialog appears; the margins on both sides allow for
        // whole frames.
        Assert.InRange(Time.Now - opened, 0.5f - 0.02f, 0.5f + 0.05f);

        // A point near the screen's edge, outside the panel, so the tap lands on the shade. The
        // second's run after it would let a wrongly started closing finish.
        _play.Tap(new Vector2(540, 40));
        _play.Run(1f);
        var dialog = Assert.IsType<DialogLevelUp>(Open<DialogLevelUp>());
        Assert.Equal(DialogState.OPEN, dialog.State);

        _play.Tap((RectTransform)dialog.Transform.Find("Panel/Close")!);
        var closing = Time.Now;
        _play.RunUntil(() => Open<DialogLevelUp>() is null, 1f, "the dialog's closing");
        Assert.InRange(Time.Now - closing, 0.25f, 0.3f + 0.05f);
        // The statistic follows the current state: it passes while the dialog is open and fails
        // again once it has closed.
        Assert.False(stats.IsPassed(Stats.StateType.DIALOG_OPEN, "dialog_levelup", true));
    }

    [Fact]
    public void The_settings_switches_show_the_controllers_change_them_at_once_and_reach_the_next_save()
    {
        var audio = Controller.Audio!;
        var haptic = Controller.Haptic!;
        var soundChanges = 0;
        // Counts every change event, so the single one expected at the end also proves that
        // opening the dialog three times raised none.
        audio.OnHasSoundChanged.AddListener(_ => soundChanges++);
        // Makes one of the three settings differ from the others, so a switch that always showed
        // on would be caught.
        haptic.HasHaptic = false;
        DialogSettings dialog = null!;
        // Opens the dialog three times and closes it twice, so the switches must also be right on
        // later openings; the third stays open for the taps below.
        for (var i = 0; i < 3; i++)
        {
            ControllerGame.UI!.OpenSettings(null);
            dialog = Open<DialogSettings>()!;
            _play.Step(2);
            Assert.Equal((true, true, false), (dialog.ToggleSound!.IsOn, dialog.ToggleMusic!.IsOn, dialog.ToggleHaptic!.IsOn));
            if (i < 2) Close(dialog);
        }

        _play.Tap((RectTransform)dialog.ToggleMusic!.Transform);
        _play.Tap((RectTransform)dialog.ToggleSound!.Transform);
        _play.Tap((RectTransform)dialog.ToggleHaptic!.Transform);

        Assert.Equal((false, false, true), (audio.HasMusic, audio.HasSound, haptic.HasHaptic));
        // The Effects volume is 0.001 with sound off, not 0, so a check for exact silence would
        // fail.
        Assert.Equal((0f, 0.001f), (AudioMixer.Current.GlobalVolume, AudioMixer.Current.GetVolume(AudioCategory.Effects)));
        Assert.Equal(1, soundChanges);
        var knob = (RectTransform)dialog.ToggleMusic.handle!.Transform;
        Assert.True(knob.AnchoredPosition.X < 0f, "the music knob sits at the off end");

        Close(dialog);
        // Builds the save data in memory after the dialog has closed, which shows that the new
        // values reached it without a reload.
        var saved = ControllerGame.Instance!.BuildSaveData().Global;
        Assert.Equal((false, false, true), (saved.HasMusic, saved.HasSound, saved.HasHaptic));
    }

    [Fact]
    public void The_election_lists_the_selectable_characters_holds_the_player_and_a_vote_records_the_level()
    {
        var mover = _play.Player.Mover!;
        // Brings the player to level 2, the number the vote must record in the ELECTION statistic
        // below.
        _play.Level.ResourceXp!.Add(25f, false, 0f);
        ControllerGame.UI!.OpenPlayerChangeDialog();
        var dialog = Open<DialogPlayerChange>()!;
        _play.Step(2);
        Assert.Equal(("Election Time!", "Which zandrel do you endorse?"), (dialog.title!.Value, dialog.subtitle!.Value));
        Assert.Equal(new[] { "alex" }, dialog.items.Select(i => i.Character!.Id));
        // The player cannot be steered while the election is open; INPUT must come back once it
        // closes, with or without a vote.
        Assert.Equal(PlayerMover.ControlMode.NONE, mover.controlMode);

        _play.Tap(new Vector2(540, 40));
        Assert.Same(dialog, Open<DialogPlayerChange>());
        _play.Tap((RectTransform)dialog.items[0].buttonPick!.Transform);
        _play.RunUntil(() => Open<DialogPlayerChange>() is null, 1f, "the election to close");

        Assert.Equal(PlayerMover.ControlMode.INPUT, mover.controlMode);
        Assert.Equal(2, _play.Stat(Stats.StatType.ELECTION));
        // The change of character is counted only after more time has passed, so it is read after
        // this run and not together with the vote.
        _play.Run(1.5f);
        Assert.Equal(1, _play.Stat(Stats.StatType.ZANDREL_CHANGES));
    }

    [Fact]
    public void An_election_closed_without_a_vote_gives_the_joystick_back()
    {
        ControllerGame.UI!.OpenPlayerChangeDialog();
        _play.Step(2);
        // Hides the dialog directly, which skips the pick button and so leaves no vote behind.
        Open<DialogPlayerChange>()!.Hide();
        _play.RunUntil(() => Open<DialogPlayerChange>() is null, 1f, "the election to close");

        Assert.Equal(PlayerMover.ControlMode.INPUT, _play.Player.Mover!.controlMode);
        // Levels start at 1, so 0 can only mean that no vote was recorded.
        Assert.Equal(0, _play.Stat(Stats.StatType.ELECTION));
    }

    /// <summary>
    /// Taps the real close button and waits until the dialog has gone, so the next OpenSettings
    /// does not meet one that is still closing.
    /// </summary>
    private void Close(DialogSettings dialog)
    {
        _play.Tap((RectTransform)dialog.ButtonClose!.Transform);
        _play.RunUntil(() => Open<DialogSettings>() is null, 1f, "the settings to close");
    }

    public void Dispose() => _play.Dispose();
}
