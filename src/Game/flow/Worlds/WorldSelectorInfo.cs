/*
 * Shows one location at a time and is refreshed by the dialog through UpdateView, which swaps the
 * experience subscription, asks the dialog whether the location is locked, fills the widgets and
 * ends by raising OnChange. The dialog listens to that event to refresh its locations, and an
 * experience change of the shown world raises it as well. The Play button sends the shown
 * location's world back to the dialog.
 */
using System.Globalization;
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The world map's panel: the selected world's flag and title, then what unlocks it or its experience and Play.</summary>
public class WorldSelectorInfo : BaseBehaviour
{
    [Field] private Image? _flag = null;
    [Field] private Text? _title = null;
    [Field] private Text? _description = null;
    [Field] private ButtonBase? _button = null;
    private DialogWorldSelector? _selector;
    private WorldSelectorLocation? _targetLocation;
    /// <summary>
    /// {0} takes the required amount and {1} the required location's name in capitals, so 10 and
    /// Farm read as Earn 10, the star, in FARM.
    /// </summary>
    public string description = "Earn {0}<sprite name=\"star\"> in {1}";
    [Field] private ResourceXpUI? _xpUI = null;
    public readonly Engine.Events.GameEvent OnChange = new();

    private Action<ButtonBase>? _onPlay;
    private Action<bool, float>? _onXpChanged;
    /// <summary>
    /// The resource actually subscribed to, kept so that StopListening detaches from that one after
    /// the shown location has changed.
    /// </summary>
    [NotContent] private ResourceDef? _listenedXp;

    public ButtonBase? Button => _button;

    public WorldSelectorLocation? TargetLocation => _targetLocation;

    /// <summary>The unlock text as shown (empty while the description is hidden).</summary>
    public string DescriptionText => _description is not null && _description.SceneObject.ActiveSelf ? _description.Value : "";

    protected override void Awake()
    {
        base.Awake();
        _selector = SceneObject.GetComponentInParent<DialogWorldSelector>(includeInactive: true);
        if (_button is not null)
        {
            _onPlay ??= OnPlay;
            _button.OnClicked.AddListener(_onPlay);
        }
    }

    public void UpdateView(WorldSelectorLocation? location)
    {
        // A null location leaves the previous content and subscription in place.
        if (location is null) return;
        // The panel may be inactive and not yet woken when the dialog first calls, so the lookup
        // from Awake is repeated here.
        _selector ??= SceneObject.GetComponentInParent<DialogWorldSelector>(includeInactive: true);
        // the experience assets outlive the map: it listens to the shown location's alone, and only while it lives
        StopListening();
        if (location.XpResourceDef is { } xp)
        {
            _onXpChanged ??= OnXpChanged;
            xp.OnChanged.AddListener(_onXpChanged);
            _listenedXp = xp;
        }
        // Without a dialog to ask, the location is shown as unlocked.
        var locked = _selector is not null && _selector.IsLocationLocked(location);
        if (locked)
        {
            if (_description is not null)
            {
                _description.SceneObject.SetActive(true);
                var name = location.Requirement?.LocationName ?? "";
                _description.Value = string.Format(CultureInfo.InvariantCulture, description, location.RequiredLevels, name.ToUpperInvariant());
            }
            if (_xpUI is not null) _xpUI.SceneObject.SetActive(false);
            if (_button is not null) _button.SceneObject.SetActive(false);
        }
        else
        {
            if (_description is not null) _description.SceneObject.SetActive(false);
            if (_xpUI is not null) _xpUI.SceneObject.SetActive(true);
            if (_button is not null) _button.SceneObject.SetActive(true);
        }
        if (_xpUI is not null)
        {
            // the map's bar never asks for the level-up dialog
            _xpUI.requestsLevelUp = false;
            _xpUI.Init(location.XpResourceDef, location.ProgressionDef);
        }
        // Set before OnChange so that listeners reading TargetLocation, and a later Play, get the
        // new location.
        _targetLocation = location;
        if (_flag is not null) _flag.Sprite = location.Flag;
        if (_title is not null) _title.Value = location.Title ?? "";
        OnChange.Invoke();
    }

    public void OnPlay(ButtonBase? button)
    {
        if (_targetLocation is null || _selector is null) return;
        ControllerGame.HasSwitchWorlds = true;
        _selector.SwitchToWorld(_targetLocation.WorldScene);
    }

    /// <summary>
    /// Both arguments exist only to fit the event; the dialog then rechecks its locks, because
    /// another location may require this one's experience.
    /// </summary>
    public void OnXpChanged(bool animate, float delay) => OnChange.Invoke();

    private void StopListening()
    {
        if (_listenedXp is not null && _onXpChanged is not null) _listenedXp.OnChanged.RemoveListener(_onXpChanged);
        _listenedXp = null;
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _onPlay is not null) _button.OnClicked.RemoveListener(_onPlay);
        StopListening();
        base.OnDestroy();
    }
}
