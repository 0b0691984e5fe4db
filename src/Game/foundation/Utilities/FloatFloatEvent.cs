using Engine;

/// <summary>An authorable event with (float, float) arguments.</summary>
[Serializable]
public class FloatFloatEvent : GameEvent<float, float>
{
}
