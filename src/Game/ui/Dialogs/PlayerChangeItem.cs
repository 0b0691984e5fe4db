/*
 * Binds a pooled election row to one character and passes a click on its button to the dialog that
 * owns it. Init fills the row and subscribes; Destroy unsubscribes and forgets both before the
 * base class finishes the release.
 */
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One candidate of the election: its portrait, its pitch and the button that picks it.</summary>
public class PlayerChangeItem : PoolableUI
{
    public Image? image;
    public Text? description;
    [NotContent] public ButtonBase? buttonPick;
    [NotContent] private PlayerCollection.PlayerCharacter? _character;
    [NotContent] private DialogPlayerChange? _dialog;
    [NotContent] private Action<ButtonBase>? _onPick;

    public PlayerCollection.PlayerCharacter? Character => _character;

    protected override void Awake()
    {
        base.Awake();
        // Inactive children are searched too, so a button hidden at this moment is still found.
        buttonPick = GetComponentInChildren<ButtonBase>(includeInactive: true);
    }

    public PlayerChangeItem Init(DialogPlayerChange dialog, PlayerCollection.PlayerCharacter character)
    {
        _dialog = dialog;
        _character = character;
        if (image is not null) image.OverrideSprite = character.image;
        if (description is not null) description.Value = character.Description ?? "";
        if (buttonPick is not null)
        {
            _onPick ??= OnPickClicked;
            // Removing first keeps a second Init without a Destroy from making one click pick
            // twice.
            buttonPick.OnClicked.RemoveListener(_onPick);
            buttonPick.OnClicked.AddListener(_onPick);
        }
        return this;
    }

    public void OnPickClicked(ButtonBase button)
    {
        // After Destroy both fields are null, so a late click does nothing.
        if (_dialog.IsAlive() && _character is not null) _dialog!.OnPlayerSelect(_character);
    }

    public override void Destroy()
    {
        if (buttonPick is not null && _onPick is not null) buttonPick.OnClicked.RemoveListener(_onPick);
        _character = null;
        _dialog = null;
        base.Destroy();
    }
}
