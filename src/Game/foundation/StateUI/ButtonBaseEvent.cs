using Engine;

namespace Vantrel.Utils;

/// <summary>An authorable event carrying the clicked button.</summary>
[Serializable]
public class ButtonBaseEvent : GameEvent<ButtonBase>
{
}
