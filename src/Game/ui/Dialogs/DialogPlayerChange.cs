/*
 * Builds the character choice and holds the player's movement while it is open. Init spawns a row
 * for each selectable character, OnShowStart switches the mover's control off, and OnPlayerSelect
 * applies the pick, gives control back and hides the dialog. Two flags record whether control was
 * taken and whether a pick was made, so Destroy knows if it still has to restore control.
 */
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The election's character choice: one row per selectable character; a pick changes the player's look.</summary>
public class DialogPlayerChange : DialogBase
{
    public const string Title = "Election Time!";
    public const string Subtitle = "Which zandrel do you endorse?";

    [NotContent] public readonly List<PlayerChangeItem> items = new();
    public RectTransform? Content;
    public Text? title;
    public Text? subtitle;
    public Image? flag;

    [NotContent] private bool _picked;
    [NotContent] private bool _controlTaken;

    public PlayerCollection? Collection { get; private set; }

    public void Init(PlayerCollection? collection)
    {
        SetSizeStretched();
        Collection = collection;
        _picked = false;
        _controlTaken = false;
        if (title is not null) title.Value = Title;
        if (subtitle is not null) subtitle.Value = Subtitle;
        // Rows left from an earlier Init go back to the pool before new ones are added.
        Pooler.DestroyPoolable(items, true);
        if (collection?.Players is { } players)
            for (var i = 0; i < players.Count; i++)
            {
                // The pattern skips null entries as well as characters that are not selectable.
                if (players[i] is not { Selectable: true } character) continue;
                var row = Pooler.Spawn<PlayerChangeItem>(Content ?? Transform);
                if (row is not null) items.Add(row.Init(this, character));
            }
        if (flag is not null) flag.OverrideSprite = collection?.Flag;
        Init();
    }

    /// <summary>The shade does not close the election: a pick does.</summary>
    public override void OnShadeClick()
    {
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        SetControl(PlayerMover.ControlMode.NONE);
        _controlTaken = true;
    }

    public void OnPlayerSelect(PlayerCollection.PlayerCharacter character)
    {
        // Set before Hide, so the teardown that follows does not restore control a second time.
        _picked = true;
        ControllerGame.Player?.ChangeCharacter(character);
        SetControl(PlayerMover.ControlMode.INPUT);
        var level = ControllerGame.Level;
        // Missing experience counts as 0. If no level matches, the ELECTION stat keeps its value.
        if (level?.Progression?.GetProgressionLevel(level.ResourceXp?.AmountInt ?? 0) is { } reached)
            level.Stats.Set(Stats.StatType.ELECTION, reached.Level);
        Hide();
    }

    private static void SetControl(PlayerMover.ControlMode mode)
    {
        if (ControllerGame.Player?.Mover is { } mover) mover.controlMode = mode;
    }

    public override void Destroy()
    {
        // Closed without a pick, the player gets the joystick back.
        if (_controlTaken && !_picked) SetControl(PlayerMover.ControlMode.INPUT);
        // Cleared so that a repeated Destroy cannot switch the mover back to input again.
        _controlTaken = false;
        Pooler.DestroyPoolable(items, true);
        base.Destroy();
    }
}
