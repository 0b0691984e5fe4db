using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The joystick's shared channel: the last vector it published and its started, updated and ended events.</summary>
public class InputChannelSO : DataAsset
{
    public event Action<Vector2>? JoystickUpdated;
    public event Action? JoystickStarted;
    public event Action? JoystickEnded;
    public event Action<bool>? SetActiveInput;

    [NotContent] public Vector2 Value;

    public void OnJoystickUpdated(Vector2 value)
    {
        Value = value;
        JoystickUpdated?.Invoke(value);
    }

    public void OnJoystickStart() => JoystickStarted?.Invoke();

    public void OnJoystickEnd() => JoystickEnded?.Invoke();

    public void OnSetActiveInput(bool activeness) => SetActiveInput?.Invoke(activeness);
}
