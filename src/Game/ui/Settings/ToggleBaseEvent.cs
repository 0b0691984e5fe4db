using Engine;

namespace Vantrel.Idle;

/// <summary>An authorable event carrying the switch that changed.</summary>
[Serializable]
public class ToggleBaseEvent : GameEvent<ToggleBase>
{
}
