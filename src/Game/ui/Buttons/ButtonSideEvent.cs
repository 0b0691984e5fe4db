using Engine;

namespace Vantrel.Idle;

/// <summary>An authorable event carrying the side button that was clicked.</summary>
[Serializable]
public class ButtonSideEvent : GameEvent<ButtonSideBase>
{
}
