namespace Engine.UI;

using Engine.Core;
using Engine.Events;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> only one is on. Shows its graphic (the check) while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Field] private bool isOn;
    [Field] private Graphic? graphic;
    [Field] private ToggleGroup? group;
    [Field] private GameEvent<bool> onValueChanged = new();

    /// <summary>Raised with the new value whenever it changes with notification.</summary>
    public GameEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowGraphic(); } }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.RegisterToggle(this);
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // In a group that does not allow all off, the one toggle on stays on.
        if (!value && group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && g.OnlyOneOn(this)) return;
        isOn = value;
        if (value && group is not null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(isOn);
    }

    /// <summary>Switches off even when the group would keep it on (the group itself and clearing all use this).</summary>
    internal void ForceOff(bool notify)
    {
        if (!isOn) return;
        isOn = false;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(false);
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        group?.RegisterToggle(this);
        if (isOn) group?.NotifyToggleOn(this, false);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void ShowGraphic()
    {
        if (graphic.IsAlive()) graphic!.Enabled = isOn;
    }
}
