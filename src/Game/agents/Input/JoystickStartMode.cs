namespace Vantrel.Idle;

/// <summary>Where a pan may start the joystick: only inside the widget, anywhere (the widget jumps there), or once it moves inside.</summary>
public enum JoystickStartMode
{
    MustStartInside = 0,
    MoveToPanStart = 1,
    PanInsideOrPanMovesInside = 2,
}
