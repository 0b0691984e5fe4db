using Engine;

/// <summary>An authorable event with (bool, float) arguments.</summary>
[Serializable]
public class BoolFloatEvent : GameEvent<bool, float>
{
}
