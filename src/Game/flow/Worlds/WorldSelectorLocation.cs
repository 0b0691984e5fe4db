/*
 * Holds one world's authored look and unlock rule together with its runtime state on the map.
 * Create does its work once, from Awake or Init, to copy the material, hook the button and note
 * the arrow's resting place; Init then takes the world and its saves from the dialog, and
 * UpdateView turns the state flags into colours, sprites and a looping arrow tween. A click writes
 * the selection to the owning dialog, which calls UpdateView back on its locations.
 */
using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// One world on the world map: a building on a pedestal that greys while the world is locked, with an arrow that
/// bobs over the selected one. A click selects it.
/// </summary>
public class WorldSelectorLocation : BaseBehaviour
{
    /// <summary>What a location is on the map (flags).</summary>
    [Flags]
    public enum State
    {
        /// <summary>
        /// The values are bits that combine: visible, locked and selected together are 1 + 2 + 4 =
        /// 7.
        /// </summary>
        None = 0,
        Visible = 1,
        Locked = 2,
        Selected = 4,
        Completed = 8,
    }

    public const float COLOR_TIME = 0.3f;

    /// <summary>
    /// Matched to the listed worlds by build index; null makes WorldSelector.GetWorld use its
    /// default world.
    /// </summary>
    [Field] private string? _sceneReference = null;
    [Field] private Image? _building = null;
    [Field] private Image? _pedestal = null;
    [Field] private Image? _arrow = null;
    [Field] private Material? _material = null;
    [Field] private Color _lockedColor = Color.Gray;
    [Field] private Color _unlockedColor = Color.White;
    public RectTransform? Target;
    [Field] private string? _selectedBuilding = null;
    [Field] private string? _selectedPedestal = null;
    [Field] private string? _deselectedBuilding = null;
    [Field] private string? _deselectedPedestal = null;
    [Field] private string? _flag = null;
    [Field] private string? _title = null;
    [Field] private string? _locationName = null;
    [Field] private Vector2 _movementOffset = new(0f, 24f);
    [Field] private float _arrowAnimationDuration = 0.2f;
    [Field] private Ease _arrowAnimationEase = Ease.Linear;
    /// <summary>
    /// Init overwrites this resource's amount with the experience saved for this world.
    /// </summary>
    public ResourceDef? XpResourceDef;
    public ProgressionDef? ProgressionDef;
    public WorldSelectorLocation? Requirement;
    /// <summary>
    /// Compared with the experience amount of Requirement, not of this location.
    /// </summary>
    public int RequiredLevels;

    public readonly string STRENGTH = Material.StrengthProperty;

    private ButtonBase? _button;
    /// <summary>
    /// A private copy, so that greying this building leaves the authored material, and others
    /// copied from it, unchanged.
    /// </summary>
    private Material? _materialCopy;
    private float _strength;
    private State _state;
    private Vector2 _initialArrowPosition;
    private bool _created;
    private Action<ButtonBase>? _onClick;

    public SceneRef SceneReference => new(_sceneReference);
    public WorldSelector.WorldScene WorldScene { get; private set; }
    public DialogWorldSelector? Owner { get; private set; }
    public SaveData? SaveData { get; private set; }
    public State LocationState => _state;
    public string? Title => _title;
    public Sprite? Flag => string.IsNullOrEmpty(_flag) ? null : SpriteLibrary.Current.Find(_flag);
    public string? LocationName => _locationName;
    public ProgressionDef.ProgressionLevel? Progression => XpResourceDef is null ? null : ProgressionDef?.GetProgressionLevel(XpResourceDef.AmountInt);

    /// <summary>How grey the building is: 1 all grey, 0 its colours.</summary>
    public float ColorStrength
    {
        get => _strength;
        set
        {
            _strength = value;
            _materialCopy?.SetFloat(Material.StrengthProperty, value);
        }
    }

    /// <summary>The building's own material (a copy of the authored one).</summary>
    public Material? BuildingMaterial => _materialCopy;

    protected override void Awake()
    {
        base.Awake();
        Create();
    }

    // Also run by the dialog when it finds a location that has not woken yet (an inactive template child).
    internal void Create()
    {
        // A second run would add another click listener and replace the material copy the building
        // already uses.
        if (_created) return;
        _created = true;
        if (_arrow is not null) _initialArrowPosition = _arrow.RectTransform.AnchoredPosition;
        if (_building is not null && _material is not null)
        {
            _materialCopy = new Material(_material);
            _building.Material = _materialCopy;
            _strength = _materialCopy.GetFloat(Material.StrengthProperty);
        }
        _button = SceneObject.GetComponentInChildren<ButtonBase>(includeInactive: true);
        if (_button is not null)
        {
            _onClick ??= _ => OnClick();
            _button.OnClicked.AddListener(_onClick);
        }
        if (_arrow is not null) _arrow.SceneObject.SetActive(false);
    }

    public void Init(DialogWorldSelector owner, WorldSelector.WorldScene worldScene, SaveData saveData, State state)
    {
        Create();
        WorldScene = worldScene;
        Owner = owner;
        SaveData = saveData;
        XpResourceDef?.Set(saveData.World.Xp, false, 0f);
        ProgressionDef?.Init();
        UpdateView(state);
    }

    public void UpdateView(State state)
    {
        // Kept for the dialog, which reads it through LocationState to decide whether locations
        // that require this one are locked.
        _state = state;
        var locked = (state & State.Locked) != 0;
        // Fades still running are stopped first, or the old and new ones would both write the
        // colour and strength; both are registered under this id.
        Tweens.Kill(this);
        if (_materialCopy is { } m)
        {
            Tweens.To(() => m.Color, c => m.Color = c, locked ? _lockedColor : _unlockedColor, COLOR_TIME).SetId(this);
            Tweens.To(() => ColorStrength, v => ColorStrength = v, locked ? 1f : 0f, COLOR_TIME).SetId(this);
        }
        // The arrow's loop is tagged with its rect rather than this location, so it needs a kill
        // of its own.
        if (_arrow is not null) Tweens.Kill(_arrow.RectTransform);
        if ((state & State.Selected) != 0)
        {
            // A selected but locked world, flags 7, keeps the deselected building sprite and takes
            // the selected pedestal.
            SetSprite(_building, locked ? _deselectedBuilding : _selectedBuilding);
            SetSprite(_pedestal, _selectedPedestal);
            if (_arrow is not null)
            {
                _arrow.SceneObject.SetActive(true);
                var rect = _arrow.RectTransform;
                // Each bob starts from the resting place; starting from wherever the last one
                // stopped would shift its range. At the default offset of 24 and duration of 0.2,
                // y rises by 24 and returns over 0.4.
                rect.AnchoredPosition = _initialArrowPosition;
                rect.AnchorPos(_initialArrowPosition + _movementOffset, _arrowAnimationDuration)
                    .SetEase(_arrowAnimationEase).SetLoops(-1, LoopType.Yoyo).SetTarget(rect);
            }
        }
        else
        {
            SetSprite(_building, _deselectedBuilding);
            SetSprite(_pedestal, _deselectedPedestal);
            if (_arrow is not null) _arrow.SceneObject.SetActive(false);
        }
    }

    private static void SetSprite(Image? image, string? name)
    {
        // An empty name leaves the current sprite in place.
        if (image is null || string.IsNullOrEmpty(name)) return;
        image.Sprite = SpriteLibrary.Current.Find(name);
    }

    public void OnClick()
    {
        // Until Init has run there is no owner and a click does nothing; locked locations can be
        // selected too, which is how the panel shows what unlocks them.
        if (Owner is null) return;
        Owner.SelectedLocation = this;
        Owner.UpdateLocations();
        Owner.UpdateInfoView();
    }

    protected override void OnDestroy()
    {
        if (_building is not null) _building.Material = null;
        _materialCopy = null;
        Tweens.Kill(this);
        if (_arrow is not null) Tweens.Kill(_arrow.RectTransform);
        WorldScene = default;
        Owner = null;
        SaveData = null;
        _button?.OnClicked.RemoveAllListeners();
        base.OnDestroy();
    }
}

/// <summary>State helpers that return the changed value.</summary>
public static class WorldSelectorLocationStateExtension
{
    /// <summary>
    /// These work on a copy of the value: Lock turns 5 into 7 and Unlock turns 7 into 5, but a
    /// location changes only when the result reaches UpdateView.
    /// </summary>
    public static WorldSelectorLocation.State Show(this WorldSelectorLocation.State s) => s | WorldSelectorLocation.State.Visible;
    public static WorldSelectorLocation.State Hide(this WorldSelectorLocation.State s) => s & ~WorldSelectorLocation.State.Visible;
    public static WorldSelectorLocation.State Lock(this WorldSelectorLocation.State s) => s | WorldSelectorLocation.State.Locked;
    public static WorldSelectorLocation.State Unlock(this WorldSelectorLocation.State s) => s & ~WorldSelectorLocation.State.Locked;
    public static WorldSelectorLocation.State Select(this WorldSelectorLocation.State s) => s | WorldSelectorLocation.State.Selected;
    public static WorldSelectorLocation.State Deselect(this WorldSelectorLocation.State s) => s & ~WorldSelectorLocation.State.Selected;
}
