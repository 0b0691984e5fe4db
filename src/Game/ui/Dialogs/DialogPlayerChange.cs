using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The election: the world's selectable characters, one of which the player's figure takes on.</summary>
public class DialogPlayerChange : DialogBase
{
    public const string Title = "Election Time!";
    public const string Subtitle = "Which zandrel do you endorse?";

    [NotContent] public List<PlayerChangeItem> items = new();
    public RectTransform? Content;
    public Text? title;
    public Text? subtitle;
    public Image? flag;

    [NotContent] private bool _picked;

    public PlayerCollection? Collection { get; private set; }

    public void Init(PlayerCollection? playerCollection)
    {
        Collection = playerCollection;
        _picked = false;
        SetSizeStretched();
        if (title is not null) title.Value = Title;
        if (subtitle is not null) subtitle.Value = Subtitle;
        var players = playerCollection?.Players;
        if (players is not null)
            for (var i = 0; i < players.Count; i++)
                if (players[i] is { Selectable: true } character && Pooler.Spawn<PlayerChangeItem>(Content) is { } row)
                    items.Add(row.Init(this, character));
        if (flag is not null)
        {
            flag.Sprite = playerCollection?.Flag;
            flag.Enabled = playerCollection?.Flag is not null;
        }
        Init();
    }

    // The election is answered by a pick, never by a tap beside it.
    public override void OnShadeClick()
    {
    }

    protected override void OnShowStart()
    {
        base.OnShowStart();
        SetControl(PlayerMover.ControlMode.NONE);
    }

    public void OnPlayerSelect(PlayerCollection.PlayerCharacter? character)
    {
        _picked = true;
        var player = ControllerGame.Player;
        player?.ChangeCharacter(character);
        SetControl(PlayerMover.ControlMode.INPUT);
        var level = ControllerGame.Level;
        if (level?.Progression is { } progression && level.ResourceXp is { } xp && progression.GetProgressionLevel(xp.AmountInt) is { } current)
            level.Stats.Set(Stats.StatType.ELECTION, current.Level);
        Hide();
    }

    public override void Destroy()
    {
        // Closed without a pick, the player gets the joystick back all the same.
        if (!_picked) SetControl(PlayerMover.ControlMode.INPUT);
        _picked = false;
        Pooler.DestroyPoolable(items, true);
        Collection = null;
        base.Destroy();
    }

    private static void SetControl(PlayerMover.ControlMode mode)
    {
        if (ControllerGame.Player?.Mover is { } mover) mover.controlMode = mode;
    }
}
