namespace Vantrel.Utils;

/// <summary>A component that shows one of the interface's visual states.</summary>
public interface IUIState
{
    public enum UIState
    {
        DEFAULT = 0,
        DISABLED = 1,
        MAXED = 2,
        LOCKED = 3,
        HIDDEN = 4,
    }

    void SetState(UIState state);
}
