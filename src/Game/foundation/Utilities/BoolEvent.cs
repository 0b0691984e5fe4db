using Engine;

/// <summary>An authorable event with one bool argument.</summary>
[Serializable]
public class BoolEvent : GameEvent<bool>
{
}
