using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One candidate of the election: its picture, its pitch and the button that picks it.</summary>
public class PlayerChangeItem : PoolableUI
{
    public Image? image;
    public Text? description;
    public ButtonBase? buttonPick;

    [NotContent] private PlayerCollection.PlayerCharacter? _character;
    [NotContent] private DialogPlayerChange? _dialog;
    [NotContent] private Action<ButtonBase>? _onPick;

    public PlayerCollection.PlayerCharacter? Character => _character;

    protected override void Awake()
    {
        base.Awake();
        buttonPick ??= GetComponentInChildren<ButtonBase>(true);
    }

    public PlayerChangeItem Init(DialogPlayerChange dialog, PlayerCollection.PlayerCharacter character)
    {
        _dialog = dialog;
        _character = character;
        if (image is not null)
        {
            image.Sprite = character.image;
            image.Enabled = character.image is not null;
        }
        if (description is not null) description.Value = character.Description ?? "";
        buttonPick ??= GetComponentInChildren<ButtonBase>(true);
        if (buttonPick is not null)
        {
            _onPick ??= OnPickClicked;
            buttonPick.OnClicked.RemoveListener(_onPick);
            buttonPick.OnClicked.AddListener(_onPick);
        }
        return this;
    }

    public void OnPickClicked(ButtonBase button) => _dialog?.OnPlayerSelect(_character);

    public override void Destroy()
    {
        if (_onPick is not null) buttonPick?.OnClicked.RemoveListener(_onPick);
        _character = null;
        _dialog = null;
        base.Destroy();
    }
}
