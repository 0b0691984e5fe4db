using Engine;

/// <summary>An authorable event with (bool, bool) arguments.</summary>
[Serializable]
public class BoolBoolEvent : GameEvent<bool, bool>
{
}
