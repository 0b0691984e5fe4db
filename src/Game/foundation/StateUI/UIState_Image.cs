using Engine;

namespace Vantrel.Utils;

/// <summary>Sets an image's colour and override sprite per state.</summary>
public class UIState_Image : BaseBehaviour, IUIState
{
    /// <summary>A state row: the image's colour and override sprite (none: its own sprite).</summary>
    [Serializable]
    public class StateImage
    {
        public IUIState.UIState State;
        public Color Color = Color.White;
        public Sprite? Sprite;
    }

    [NotContent] public StateImage? StateDefault;
    public List<StateImage> States = new();
    public Image? item;

    public void SetState(IUIState.UIState state)
    {
        item ??= GetComponent<Image>();
        if (item is null) return;
        // Without an authored DEFAULT row, the look at the first call is the fallback.
        StateDefault ??= UIStateRows.Find(States, IUIState.UIState.DEFAULT, r => r.State) ?? new StateImage { Color = item.Color };
        var row = UIStateRows.Find(States, state, r => r.State) ?? StateDefault;
        item.Color = row.Color;
        item.OverrideSprite = row.Sprite;
    }
}
