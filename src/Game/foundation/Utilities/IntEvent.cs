using Engine;

/// <summary>An authorable event with one int argument.</summary>
[Serializable]
public class IntEvent : GameEvent<int>
{
}
