using Engine;

/// <summary>An authorable event with one string argument.</summary>
[Serializable]
public class StringEvent : GameEvent<string>
{
}
