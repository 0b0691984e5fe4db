using Engine;

/// <summary>A toggle group that can switch on its active or first toggle.</summary>
public class ToggleGroupExtended : ToggleGroup
{
    /// <summary>Turns every toggle off silently, then the chosen one on (notifying when asked); null without toggles.</summary>
    public Toggle? ActivateSelectedOrFirst(bool notify)
    {
        var toggles = Toggles;
        if (toggles.Count == 0) return null;
        Toggle? chosen = null;
        for (var i = 0; i < toggles.Count && chosen is null; i++)
            if (toggles[i].IsOn) chosen = toggles[i];
        chosen ??= toggles[0];
        // The group would keep its last toggle on; let everything go off for the moment.
        var allowSwitchOff = AllowSwitchOff;
        AllowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++) toggles[i].SetIsOnWithoutNotify(false);
        AllowSwitchOff = allowSwitchOff;
        if (notify) chosen.IsOn = true;
        else chosen.SetIsOnWithoutNotify(true);
        return chosen;
    }
}
