namespace Engine.UI;

/// <summary>Where a pan gesture is: waiting for a touch, just started, moving, or just lifted.</summary>
public enum PanGestureState
{
    Possible = 0,
    Began = 1,
    Executing = 2,
    Ended = 3,
}
