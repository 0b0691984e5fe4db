using Engine;

/// <summary>An authorable event with one float argument.</summary>
[Serializable]
public class FloatEvent : GameEvent<float>
{
}
